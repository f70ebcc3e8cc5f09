using System.Globalization;
using Hearth;

/// <summary>The food look kinds of the game and one pool of look objects per kind.</summary>
public class FoodVisualsPool : Component
{
    [SerializeField]
    private FoodVisualPoolData[] _visuals = [];

    // Looks made before the first level, so a pick-up mid-race copies no template (a copy costs a frame's hitch).
    [SerializeField]
    private int _prewarmPerKind;

    private bool _started;

    public FoodVisualPoolData[] Visuals => _visuals;

    /// <summary>Makes the pools once; it must come before the first level is assembled.</summary>
    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        for (int i = 0; i < _visuals.Length; i++)
        {
            SceneObject holder = SceneObject.CreateChild(i.ToString(CultureInfo.InvariantCulture));
            SimplePool pool = holder.AddComponent<SimplePool>();
            _visuals[i].Pool = pool;
            if (_visuals[i].Template != null)
            {
                pool.SetTemplate(_visuals[i].Template!);
                pool.Prewarm(_prewarmPerKind);
            }
        }
    }

    /// <summary>Takes every look back into its pool, from wherever it hangs.</summary>
    public void ReturnAll()
    {
        foreach (FoodVisualPoolData data in _visuals)
        {
            data.Pool?.ReturnAll();
        }
    }

    protected override void Start() => EnsureStarted();
}
