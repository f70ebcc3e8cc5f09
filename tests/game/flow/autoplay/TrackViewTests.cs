using System.Numerics;
using Hearth;
using Tests.Engine.Physics;

namespace Tests.Game.Flow.Autoplay;

/// <summary>
/// The view keeps what it has worked out about each collider from scan to scan; these are the changes during a
/// race after which it must look again: food taken into a runner's stack and let go, a tag set, another runner.
/// </summary>
public sealed class TrackViewTests
{
    public static TheoryData<string> Changes => new() { "pick-up carried and dropped", "stack moved under the runner", "tag set", "runner swapped" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheViewFollowsAColliderThatChangesBetweenScans(string change)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 10), new Vector3(8, 1, 40), "Ground");
        SceneObject runner = Runner("Runner", new Vector3(0, 0, 0));
        SceneObject other = Runner("Other", new Vector3(2, 0, 1));
        SceneObject thing = PhysicsScene.Box("Thing", new Vector3(-1, 0.5f, 5), Vector3.One, trigger: change == "pick-up carried and dropped");
        SceneObject stack = new("Stack");
        switch (change)
        {
            case "pick-up carried and dropped":
                thing.Tag = "PickUpFood";
                break;
            case "stack moved under the runner":
                thing.Tag = "Food";
                thing.AddComponent<Food>();
                thing.Transform.SetParent(stack.Transform);
                break;
        }

        e.Frames(1);
        var view = new TrackView();
        view.Scan(runner.Transform, 8f);
        string before = Seen(view);

        switch (change)
        {
            case "pick-up carried and dropped":
                thing.Transform.SetParent(runner.Transform);
                view.Scan(runner.Transform, 8f);
                Assert.Equal("Runner@Other", Seen(view));
                thing.Transform.SetParent(null);
                break;
            case "stack moved under the runner":
                stack.Transform.SetParent(runner.Transform);
                break;
            case "tag set":
                thing.Tag = "Obstacle";
                break;
            case "runner swapped":
                view.Scan(other.Transform, 8f);
                Assert.Equal("Runner@Runner", Seen(view));
                break;
        }

        e.Frames(1);
        view.Scan(runner.Transform, 8f);
        string after = Seen(view);

        (string wantBefore, string wantAfter) = change switch
        {
            "pick-up carried and dropped" => ("Runner@Other Food@Thing", "Runner@Other Food@Thing"),
            "stack moved under the runner" => ("Runner@Other Food@Thing", "Runner@Other"),
            "tag set" => ("Runner@Other", "Runner@Other Wall@Thing"),
            _ => ("Runner@Other", "Runner@Other"),
        };
        Assert.Equal(wantBefore, Sorted(before));
        Assert.Equal(wantAfter, Sorted(after));
    }

    private static SceneObject Runner(string name, Vector3 at)
    {
        SceneObject obj = PhysicsScene.Box(name, at + new Vector3(0, 1, 0), new Vector3(0.8f, 2, 0.8f), "Player");
        obj.Tag = "Player";
        return obj;
    }

    private static string Seen(TrackView view)
    {
        var names = new List<string>();
        foreach (TrackThing t in view.Things)
        {
            names.Add($"{t.Kind}@{t.Source.SceneObject.Name}");
        }

        return string.Join(" ", names);
    }

    private static string Sorted(string seen) => string.Join(" ", seen.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderByDescending(s => s.StartsWith("Runner", StringComparison.Ordinal)).ThenBy(s => s, StringComparer.Ordinal));
}
