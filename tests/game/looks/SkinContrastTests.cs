using Hearth;
using Tests.Engine;
using Tests.Framework;

namespace Tests.Game.Looks;

/// <summary>
/// The shipped skins against the shipped themes, by the numbers a player's eye goes by: every runner stands out from
/// every road, every shirt print shows, no two rival skins look alike and the player's look is like none of them.
/// </summary>
public sealed class SkinContrastTests : IDisposable
{
    /// <summary>A shirt at least this much brighter or darker than the road (a contrast ratio, 1 = none, 21 = black on white).</summary>
    private const double ShirtOnRoad = 1.7;

    /// <summary>The darker of shirt and trousers, against the road: the runner's outline.</summary>
    private const double FigureOnRoad = 3.0;

    private const double PrintOnShirt = 1.4;

    private readonly EngineFixture _engine = new(FrameworkFixture.GameContent);
    private readonly List<(string Name, RunnerLook Look)> _rivals = [];
    private readonly RunnerLook _player;
    private readonly List<(string Name, GameTheme Theme)> _themes = [];

    public SkinContrastTests()
    {
        ResourceStore store = _engine.Host.Resources;
        _player = store.Load<RunnerLook>("skins/Look_Player")!;
        foreach (string file in Directory.GetFiles(Path.Combine(FrameworkFixture.GameContent, "assets", "skins"), "Look_*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name != "Look_Player")
            {
                _rivals.Add((name, store.Load<RunnerLook>("skins/" + name)!));
            }
        }

        foreach (string file in Directory.GetFiles(Path.Combine(FrameworkFixture.GameContent, "assets", "themes"), "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            _themes.Add((name, store.Load<GameTheme>("themes/" + name)!));
        }
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ThereAreAtLeastSixRivalSkinsAndFiveThemes()
    {
        Assert.True(_rivals.Count >= 6, $"{_rivals.Count} rival skins");
        Assert.True(_themes.Count >= 5, $"{_themes.Count} themes");
    }

    [Fact]
    public void EveryRunnerStandsOutFromEveryRoad()
    {
        var weak = new List<string>();
        foreach ((string skin, RunnerLook look) in _rivals.Append(("Look_Player", _player)))
        {
            foreach ((string theme, GameTheme colours) in _themes)
            {
                double shirt = Contrast(look.Shirt, colours.RoadColor);
                double figure = Math.Max(shirt, Contrast(look.Pants, colours.RoadColor));
                if (shirt < ShirtOnRoad || figure < FigureOnRoad)
                {
                    weak.Add($"{skin} on {theme}: shirt {shirt:0.00}, figure {figure:0.00}");
                }
            }
        }

        Assert.Empty(weak);
    }

    [Fact]
    public void EveryShirtPrintShows()
    {
        foreach ((string skin, RunnerLook look) in _rivals)
        {
            if (look.Pattern != ShirtPattern.None)
            {
                Assert.True(Contrast(look.PatternColor, look.Shirt) >= PrintOnShirt, $"{skin}: {look.Pattern} in {look.PatternColor} on {look.Shirt}");
            }
        }
    }

    /// <summary>Two rivals never share hat and print, and their shirts differ clearly in colour.</summary>
    [Fact]
    public void NoTwoRivalSkinsLookAlike()
    {
        for (int i = 0; i < _rivals.Count; i++)
        {
            for (int j = i + 1; j < _rivals.Count; j++)
            {
                (string a, RunnerLook la) = _rivals[i];
                (string b, RunnerLook lb) = _rivals[j];
                Assert.False(la.Hat == lb.Hat && la.Pattern == lb.Pattern, $"{a} and {b} both wear a {la.Hat} and {la.Pattern}");
                Assert.True(Distance(la.Shirt, lb.Shirt) >= 0.2, $"{a} and {b} have shirts {la.Shirt} and {lb.Shirt}");
            }
        }
    }

    /// <summary>Only the player wears the chef's hat and the apron, over a shirt of its own colour.</summary>
    [Fact]
    public void ThePlayersLookIsLikeNoRivals()
    {
        Assert.Equal(HatStyle.Chef, _player.Hat);
        Assert.True(_player.Apron.A > 0.5f);
        foreach ((string skin, RunnerLook look) in _rivals)
        {
            Assert.NotEqual(HatStyle.Chef, look.Hat);
            Assert.True(look.Apron.A < 0.01f, $"{skin} wears an apron");
            Assert.True(Distance(look.Shirt, _player.Shirt) >= 0.2, $"{skin}'s shirt {look.Shirt} is close to the player's {_player.Shirt}");
        }
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static double Distance(Color a, Color b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
