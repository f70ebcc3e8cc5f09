/*
 * Covers the manager that owns one pool per template and finds it by the type string the
 * template's component declares. The Manager helper prepares a prototype with the template list
 * and instantiates it, and the pools are ready when that call returns. The tests then look up,
 * return and remove copies by type, and feed in faulty lists to see which error is logged and
 * which pools remain usable. Error counts and messages are read from the fixture's log.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Pools;

public sealed class PoolsManagerTests
{
    [Fact]
    public void PoolsAreFoundByTheTypeTheirTemplatesDeclare()
    {
        using var f = new FrameworkFixture();
        var manager = Manager(TypedThing.Template("CoinLook", "Coin"), TypedThing.Template("GemLook", "Gem"));

        Assert.Equal(["Coin", "Gem"], manager.AvailableTypes);
        Assert.Equal("CoinLook", manager.GetTemplate("Coin")!.Name);
        // The enum value is matched to the pool whose type string equals its name, so Gem finds
        // "Gem". With two copies per type, number 1 is the first to go out.
        SceneObject gem = manager.Get<TypedThing, ThingKind>(ThingKind.Gem)!.SceneObject;
        Assert.Equal("Pooled_GemLook_1", gem.Name);
        Assert.Equal("Pooled_CoinLook_1", manager.Get("Coin").Name);

        Assert.True(manager.Return(gem));
        Assert.False(manager.Return(gem));
        // A copy that is already idle can still be removed; the manager finds its pool from the
        // type the copy carries.
        Assert.True(manager.Remove(gem));
        // An object without a type component is refused quietly: the result is false and, as the
        // next check shows, no error is logged.
        Assert.False(manager.Return(new SceneObject("Untyped")));
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void LookupOfATypeWithoutAPoolIsTheCallersError()
    {
        using var f = new FrameworkFixture();
        var manager = Manager(TypedThing.Template("CoinLook", "Coin"));

        // A missing type throws rather than giving null, and the message quotes the type so the
        // caller can see which key was wrong.
        var e = Assert.Throws<KeyNotFoundException>(() => manager.Get("Gem"));
        Assert.Contains("'Gem'", e.Message);
    }

    // Templates: "name:type" ("name" alone has no type component).
    [Theory]
    [InlineData("Coin:Coin Coin:Coin", "Coin", 1, "SceneObject duplicate detected 'Coin'")]
    [InlineData("Coin:A Coin:B", "A", 1, "SceneObject duplicate detected 'Coin'")]
    [InlineData("Coin Gem:Gem", "Gem", 2, "No type found on template 'Coin'")]
    [InlineData("Coin:Same Gem:Same", "Same", 2, "No type found on template 'Gem'")]
    public void BadTemplateListsAreReportedAndTheRestIsPooled(string templates, string types, int poolObjects, string error)
    {
        using var f = new FrameworkFixture();
        // "Coin:A" splits into name and type; a bare "Coin" gives one part and therefore a null
        // type, which builds a template without the component.
        SceneObject[] list = templates.Split(' ').Select(t => t.Split(':')).Select(p => TypedThing.Template(p[0], p.Length > 1 ? p[1] : null)).ToArray();

        var manager = Manager(list);

        Assert.Equal(types.Split(' '), manager.AvailableTypes);
        // A single expected message also proves that one bad template causes one error and no
        // follow-up errors. "Coin:A Coin:B" shows that duplicates are recognised by name, even
        // when the types differ.
        Assert.Equal([error], f.Log.Messages(LogLevel.Error));
        // Pools are root objects named "Pool". "Coin Gem:Gem" gives two of them but one available
        // type: the untyped template still leaves a pool object behind, though it cannot be looked
        // up. A repeated type behaves the same way.
        Assert.Equal(poolObjects, f.Host.Scenes.ActiveScene.RootObjects.Count(r => r.Name == "Pool"));
    }

    [Fact]
    public void ManagerWithChildrenStaysDisabledAndMakesNoPools()
    {
        using var f = new FrameworkFixture();
        var template = SceneObject.CreatePrototype("Manager");
        // The child is added to the prototype, so the copy already has it when it wakes and
        // refuses to set itself up.
        template.CreateChild("Stray");
        var manager = template.AddComponent<PoolsManager>();
        manager.SceneObjectsForPooling = [TypedThing.Template("CoinLook", "Coin")];

        var copy = SceneObject.Instantiate(template).GetComponent<PoolsManager>()!;

        Assert.False(copy.Enabled);
        Assert.Empty(copy.AvailableTypes);
        Assert.Equal(["Remove all children from this game object: Manager"], f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ReturnAllAndRemoveAllReachEveryPool()
    {
        using var f = new FrameworkFixture();
        var manager = Manager(TypedThing.Template("CoinLook", "Coin"), TypedThing.Template("GemLook", "Gem"));
        SceneObject coin = manager.Get("Coin");
        SceneObject gem = manager.Get("Gem");

        manager.ReturnAll();
        Assert.False(coin.ActiveSelf);
        Assert.False(gem.ActiveSelf);

        // Both copies are idle at this point, so RemoveAll must reach idle copies too, in each
        // pool.
        manager.RemoveAll();
        f.Frames(1);
        Assert.True(coin.Destroyed);
        Assert.True(gem.Destroyed);
    }

    /// <summary>
    /// The fields are set on the prototype and only the copy is used, because the pools are built
    /// while the copy wakes; values assigned after that would come too late.
    /// </summary>
    private static PoolsManager Manager(params SceneObject[] templates)
    {
        var template = SceneObject.CreatePrototype("Manager");
        var manager = template.AddComponent<PoolsManager>();
        manager.SceneObjectsForPooling = templates;
        manager.InitialCountPerType = 2;
        return SceneObject.Instantiate(template).GetComponent<PoolsManager>()!;
    }
}
