/*
 * Tests ThemeController, which colours three shared materials from a list of themes. The
 * constructor registers the road, sky and hole materials and four numbered themes, and Place()
 * then builds a controller whose document refers to them by name. Tests apply a theme by level
 * number or at random and read the colours straight from the materials, which the fixture holds as
 * fields. The colours set before placing are kept as constants, so a test can tell whether the
 * materials were left alone or put back.
 */
using Hearth;
using Tests.Engine;

namespace Tests.Game.Looks;

public sealed class ThemeControllerTests : IDisposable
{
    private const string Document = """
        {
          "name": "Theme",
          "components": [
            {
              "type": "ThemeController",
              "fields": {
                "_roadMaterial": { "asset": "Road" },
                "_gradientMaterial": { "asset": "Sky" },
                "_holeMaterial": { "asset": "Hole" },
                "_gameThemes": [{ "asset": "T0" }, { "asset": "T1" }, { "asset": "T2" }, { "asset": "T3" }]
              }
            }
          ]
        }
        """;

    /// <summary>
    /// The four starting colours differ from one another and from the colours of the themes, so a
    /// material restored from the wrong source is noticed.
    /// </summary>
    private static readonly Color RoadBefore = Color.FromHex("#E9DCC3");
    private static readonly Color TopBefore = Color.FromHex("#7EC8E3");
    private static readonly Color BottomBefore = Color.FromHex("#F6E3C6");
    private static readonly Color HoleBefore = Color.FromHex("#222222");

    private readonly EngineFixture _engine = new();
    private readonly Material _road = new() { Color = RoadBefore };
    private readonly Material _sky = new();
    private readonly Material _hole = new() { Color = HoleBefore };
    private readonly GameTheme[] _themes = new GameTheme[4];

    public ThemeControllerTests()
    {
        _sky.SetColor("_BgColor1", TopBefore);
        _sky.SetColor("_BgColor3", BottomBefore);
        _engine.Host.Resources.Register("Road", _road);
        _engine.Host.Resources.Register("Sky", _sky);
        _engine.Host.Resources.Register("Hole", _hole);
        for (int i = 0; i < _themes.Length; i++)
        {
            // Theme i has every colour part at i / 10, so each property shows which theme it came from.
            float v = i / 10f;
            // In the road and sky colours a single channel varies, a different one for each. Theme
            // 2 has a road of (0.2, 0.5, 0.5), a gradient start of (0.5, 0.2, 0.5) and an end of
            // (0.5, 0.5, 0.2), so mixed-up properties show as well as mixed-up themes.
            _themes[i] = new GameTheme
            {
                RoadColor = new Color(v, 0.5f, 0.5f, 1f),
                GradientStartColor = new Color(0.5f, v, 0.5f, 1f),
                GradientEndColor = new Color(0.5f, 0.5f, v, 1f),
                HoleColor = new Color(v, v, v, 1f),
            };
            _engine.Host.Resources.Register("T" + i, _themes[i]);
        }
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The level wraps round the four themes in both directions: 5 gives 1 and -1 gives 3. The C#
    /// remainder of -1 by 4 is -1, so a plain % would index outside the array. int.MinValue is a
    /// multiple of 4 and gives 0; it has no positive counterpart in int, so Math.Abs would throw on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(-1, 3)]
    [InlineData(int.MinValue, 0)]
    public void TheLevelNumberPicksTheThemeInTurn(int level, int theme)
    {
        ThemeController controller = Place();

        controller.ApplyTheme(level);

        Assert.Same(_themes[theme], controller.CurrentTheme);
        Assert.Equal(_themes[theme].RoadColor, _road.Color);
        Assert.Equal(_themes[theme].GradientStartColor, _sky.GetColor("_BgColor1"));
        Assert.Equal(_themes[theme].GradientEndColor, _sky.GetColor("_BgColor3"));
        Assert.Equal(_themes[theme].HoleColor, _hole.Color);
    }

    [Fact]
    public void DestroyingTheControllerPutsTheMaterialsBackAsTheyWere()
    {
        ThemeController controller = Place();
        controller.ApplyTheme(2);
        // Two themes are applied in a row so that restoring must reach back to the colours from
        // before the first one, not to those of theme 2.
        controller.ApplyRandomTheme();

        SceneObject.Destroy(controller.SceneObject);
        // Destroy is followed by a frame, which gives the controller the chance to be torn down
        // and restore the materials.
        _engine.Frames(1);

        Assert.Equal(RoadBefore, _road.Color);
        Assert.Equal(TopBefore, _sky.GetColor("_BgColor1"));
        Assert.Equal(BottomBefore, _sky.GetColor("_BgColor3"));
        Assert.Equal(HoleBefore, _hole.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyThemeListLogsAnErrorAndLeavesTheColours(bool random)
    {
        ThemeController controller = Place();
        // Emptied after placing, so the controller meets the empty list when it is asked for a
        // theme. It must then log and return without dividing by a count of zero or touching a
        // material.
        Fields.Set(controller, "_gameThemes", Array.Empty<GameTheme>());

        if (random)
        {
            controller.ApplyRandomTheme();
        }
        else
        {
            controller.ApplyTheme(3);
        }

        Assert.Contains(_engine.Log.Messages(LogLevel.Error), m => m.Contains("theme list is empty", StringComparison.Ordinal));
        Assert.Null(controller.CurrentTheme);
        Assert.Equal(RoadBefore, _road.Color);
        Assert.Equal(TopBefore, _sky.GetColor("_BgColor1"));
    }

    [Fact]
    public void ARandomThemeComesFromTheSharedGenerator()
    {
        ThemeController controller = Place();
        var picks = new List<GameTheme>();
        GameRandom.InitState(3);
        for (int i = 0; i < 30; i++)
        {
            controller.ApplyRandomTheme();
            picks.Add(controller.CurrentTheme!);
        }

        // The replay begins with the last pick as the current theme, while the first run began
        // with none. Equal picks therefore show that the choice depends on the generator and not
        // on the theme in force.
        GameRandom.InitState(3);
        foreach (GameTheme expected in picks)
        {
            controller.ApplyRandomTheme();
            Assert.Same(expected, controller.CurrentTheme);
        }

        // All four themes must turn up in the 30 picks, so the range drawn from includes the first
        // and the last.
        Assert.Equal(4, picks.Distinct().Count());
    }

    private ThemeController Place() => Documents.Place(_engine.Host, Document).GetComponent<ThemeController>()!;
}
