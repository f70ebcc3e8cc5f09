/*
 * Tests how SkinsManager turns scene models into named skins and how SkinReceiver puts copies of
 * their pieces on a runner. The constructor registers three looks, places the JSON scene that
 * refers to them and runs one frame, so each test starts with a ready manager and runner. Tests
 * then fetch a skin by name or at random, apply it, run a frame and read the result through Worn()
 * and AppliedSkin. Looks serve as markers: comparing the SharedLook of each piece shows which
 * model renderer it came from.
 */
using Enums;
using Hearth;
using Tests.Engine;

namespace Tests.Game.Looks;

public sealed class SkinsTests : IDisposable
{
    /// <summary>
    /// "Three" has three live renderers (its own and two children's) and two that do not count: one on an inactive
    /// child, one switched off before the scene starts. "Bare" has none. The runner wears copies of its pattern renderer.
    /// </summary>
    private const string Scene = """
        {
          "name": "Root",
          "children": [
            {
              "name": "Skins",
              "components": [{ "type": "SkinsManager", "fields": { "_skinModels": [{ "ref": "Skins/Three" }, { "ref": "Skins/Bare" }] } }],
              "children": [
                {
                  "name": "Three",
                  "components": [{ "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "Red" } } }],
                  "children": [
                    { "name": "Hat", "components": [{ "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "Green" } } }] },
                    { "name": "Shoes", "components": [{ "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "Blue" } } }] },
                    { "name": "Stored", "active": false, "components": [{ "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "Red" } } }] },
                    { "name": "Off", "components": [{ "type": "SkinnedMeshRenderer", "fields": { "_sharedLook": { "asset": "Red" } } }] }
                  ]
                },
                { "name": "Bare" }
              ]
            },
            {
              "name": "Runner",
              "components": [{ "type": "SkinReceiver", "fields": { "_skinPattern": { "ref": "Runner/Pattern" } } }],
              "children": [{ "name": "Pattern", "active": false, "components": [{ "type": "SkinnedMeshRenderer" }] }]
            }
          ]
        }
        """;

    private readonly EngineFixture _engine = new();
    private readonly SkinsManager _skins;
    private readonly SkinReceiver _runner;
    private readonly Dictionary<string, RunnerLook> _looks = new()
    {
        ["Red"] = new RunnerLook { Shirt = Color.FromHex("#E03030") },
        ["Green"] = new RunnerLook { Shirt = Color.FromHex("#30C030") },
        ["Blue"] = new RunnerLook { Shirt = Color.FromHex("#3050E0") },
    };

    public SkinsTests()
    {
        // The looks have to be registered before the scene is placed, because its fields refer to
        // them by these names.
        foreach ((string name, RunnerLook look) in _looks)
        {
            _engine.Host.Resources.Register(name, look);
        }

        // The callback switches the renderer of "Off" off while the scene is being placed, before
        // the manager has read its models.
        SceneObject root = Documents.Place(_engine.Host, Scene, tree => tree.Transform.Find("Skins/Three/Off")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Enabled = false);
        _skins = root.Transform.Find("Skins")!.SceneObject.GetComponent<SkinsManager>()!;
        _runner = root.Transform.Find("Runner")!.SceneObject.GetComponent<SkinReceiver>()!;
        _engine.Frames(1);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachModelGivesASkinOfItsLiveRenderersNamedAfterIt()
    {
        Assert.Same(_skins, SkinsManager.Instance);
        Assert.Equal(["Three", "Bare"], _skins.Skins.Select(s => s.SkinName));
        // Order matters too: the model's own renderer comes first, then those of its children in
        // scene order. Of the five renderers under "Three", "Stored" and "Off" are left out, which
        // leaves three.
        Assert.Equal([_looks["Red"], _looks["Green"], _looks["Blue"]], _skins.Skins[0].SkinElements.Select(r => r.SharedLook));
        Assert.Empty(_skins.Skins[1].SkinElements);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ApplyingSkinsInOneFrameLeavesOneSetOnceTheFrameEnds(int times)
    {
        Skin three = _skins.GetSkinByName("Three")!;
        // Applying again within the same frame must replace the earlier pieces, not add to them:
        // five rounds of three pieces would otherwise leave 15 on the runner.
        for (int i = 0; i < times; i++)
        {
            _runner.ApplySkin(three);
        }

        // The worn set is judged after a frame has run, since pieces taken off may stay on the
        // runner until the frame ends.
        _engine.Frames(1);

        Assert.Equal([_looks["Red"], _looks["Green"], _looks["Blue"]], Worn().Select(r => r.SharedLook));
        Assert.Equal("Three", _runner.AppliedSkin?.SkinName);
        // AppliedSkin must list the copies on the runner, in child order, and not the model's
        // renderers that were passed in.
        Assert.Equal(Worn(), _runner.AppliedSkin!.SkinElements);

        // The models are never worn themselves.
        Assert.Equal(3, _skins.Skins[0].SkinElements.Count);
        Assert.All(_skins.Skins[0].SkinElements, r => Assert.False(r.Destroyed));
    }

    [Fact]
    public void ASkinWithNoPiecesTakesTheWornOnesOffAndAddsNone()
    {
        _runner.ApplySkin(_skins.GetSkinByName("Three")!);
        _engine.Frames(1);

        _runner.ApplySkin(_skins.GetSkinByName("Bare")!);
        _engine.Frames(1);

        Assert.Empty(Worn());
        // A skin without pieces still counts as applied, so AppliedSkin names it although nothing
        // is worn.
        Assert.Equal("Bare", _runner.AppliedSkin?.SkinName);
    }

    /// <summary>
    /// Upper and lower case and a trailing space both count, and a name that is not in the list
    /// gives null instead of an exception. "three" therefore finds nothing while "Three" does.
    /// </summary>
    [Theory]
    [InlineData("Three", true)]
    [InlineData("Bare", true)]
    [InlineData("three", false)]
    [InlineData("Three ", false)]
    [InlineData("", false)]
    public void ASkinIsFoundByItsExactName(string name, bool found) =>
        Assert.Equal(found ? name : null, _skins.GetSkinByName(name)?.SkinName);

    [Fact]
    public void ASecondManagerRemovesItselfAndKeepsTheFirst()
    {
        var second = new SceneObject("Skins2").AddComponent<SkinsManager>();
        _engine.Frames(1);

        Assert.Same(_skins, SkinsManager.Instance);
        Assert.True(second.Destroyed);
        // The surplus manager removes just its own component. The object that carried it stays,
        // along with whatever else may be on it.
        Assert.False(second.SceneObject.Destroyed);
    }

    [Fact]
    public void WithNoSkinsARandomSkinIsNoneWithAnError()
    {
        Fields.Set(_skins, "_skinModels", Array.Empty<SceneObject>());
        // The list was built from the old models, so it has to be rebuilt before the emptied field
        // has an effect.
        _skins.InitializeSkins();

        Assert.Null(_skins.GetRandomSkin());
        Assert.Contains(_engine.Log.Messages(LogLevel.Error), m => m.Contains("no skins", StringComparison.Ordinal));
    }

    [Fact]
    public void RandomSkinsComeFromTheSharedGeneratorAndCoverTheList()
    {
        GameRandom.InitState(5);
        var first = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            first.Add(_skins.GetRandomSkin()!.SkinName);
        }

        // Seeding again with the same number must replay the same 40 picks. A generator private to
        // the manager would not be reset by this and would drift from the first run.
        GameRandom.InitState(5);
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(first[i], _skins.GetRandomSkin()!.SkinName);
        }

        // Sorting the distinct names makes the check independent of which skin was drawn first.
        // Both must turn up, so neither end of the list is out of reach.
        Assert.Equal(["Bare", "Three"], first.Distinct().Order());
    }

    /// <summary>
    /// Collects the pieces on the runner by looking at its direct children, in child order, without
    /// asking SkinReceiver. This gives the tests a view of the scene to hold against what
    /// AppliedSkin claims.
    /// </summary>
    private List<SkinnedMeshRenderer> Worn()
    {
        var worn = new List<SkinnedMeshRenderer>();
        foreach (Transform child in _runner.Transform.ChildList)
        {
            // The pattern itself stays switched off; the worn copies are switched on.
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<SkinnedMeshRenderer>() is { } renderer)
            {
                worn.Add(renderer);
            }
        }

        return worn;
    }
}
