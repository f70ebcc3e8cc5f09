using Hearth;

/// <summary>
/// Colours the level by a theme chosen from the level number, through the materials shared by the road, the
/// background and the holes; puts the materials' colours back when it goes.
/// </summary>
public class ThemeController : Component
{
    public const string GradientStart = "_BgColor1";
    public const string GradientEnd = "_BgColor3";

    [SerializeField]
    private Material _roadMaterial = null!;

    [SerializeField]
    private Material _gradientMaterial = null!;

    [SerializeField]
    private Material _holeMaterial = null!;

    [SerializeField]
    private GameTheme[] _gameThemes = [];

    private Color _initialRoadColor;
    private Color _initialGradientColorStart;
    private Color _initialGradientColorEnd;
    private Color _initialHoleColor;

    public IReadOnlyList<GameTheme> Themes => _gameThemes;

    /// <summary>The theme applied last, or none.</summary>
    public GameTheme? CurrentTheme { get; private set; }

    /// <summary>Applies the theme at <paramref name="index"/> modulo the number of themes.</summary>
    public void ApplyTheme(int index)
    {
        if (_gameThemes.Length == 0)
        {
            Log.Error("ThemeController: the theme list is empty; the level keeps its colours.");
            return;
        }

        Apply(_gameThemes[((index % _gameThemes.Length) + _gameThemes.Length) % _gameThemes.Length]);
    }

    public void ApplyRandomTheme()
    {
        if (_gameThemes.Length == 0)
        {
            Log.Error("ThemeController: the theme list is empty; the level keeps its colours.");
            return;
        }

        Apply(_gameThemes[GameRandom.Range(0, _gameThemes.Length)]);
    }

    protected override void Awake()
    {
        _initialRoadColor = _roadMaterial.Color;
        _initialGradientColorStart = _gradientMaterial.GetColor(GradientStart);
        _initialGradientColorEnd = _gradientMaterial.GetColor(GradientEnd);
        _initialHoleColor = _holeMaterial.Color;
    }

    protected override void OnDestroy()
    {
        _roadMaterial.Color = _initialRoadColor;
        _gradientMaterial.SetColor(GradientStart, _initialGradientColorStart);
        _gradientMaterial.SetColor(GradientEnd, _initialGradientColorEnd);
        _holeMaterial.Color = _initialHoleColor;
    }

    private void Apply(GameTheme theme)
    {
        CurrentTheme = theme;
        _roadMaterial.Color = theme.RoadColor;
        _gradientMaterial.SetColor(GradientStart, theme.GradientStartColor);
        _gradientMaterial.SetColor(GradientEnd, theme.GradientEndColor);
        _holeMaterial.Color = theme.HoleColor;
    }
}
