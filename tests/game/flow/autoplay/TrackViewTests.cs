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

    /// <summary>
    /// The floor's extent is the outermost ray of the row (every half unit from -8 to 8, three ahead) that meets
    /// ground: a strip apart from the main floor counts, a floor turned across the row and the edges of the row too,
    /// and with no floor at all the last extent stays.
    /// </summary>
    [Theory]
    [InlineData("main", -3f, 3f)]
    [InlineData("main and a strip apart", -3f, 5.5f)]
    [InlineData("turned", -2f, 2f)]
    [InlineData("wider than the row", -8f, 8f)]
    [InlineData("none", -4f, 4f)]
    public void TheFloorExtentIsTheOutermostRayThatMeetsGround(string floors, float minX, float maxX)
    {
        using var e = PhysicsScene.Start();
        switch (floors)
        {
            case "main":
                PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 10), new Vector3(6.4f, 1, 40), "Ground");
                break;
            case "main and a strip apart":
                PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 10), new Vector3(6.4f, 1, 40), "Ground");
                PhysicsScene.Box("Strip", new Vector3(5.45f, -0.5f, 10), new Vector3(0.7f, 1, 40), "Ground");
                break;
            case "turned":
                // A 3-unit square turned 45 degrees about y: at three ahead of its centre it is 2.24 wide.
                PhysicsScene.Box("Diamond", new Vector3(0, -0.5f, 3), new Vector3(3, 1, 3), "Ground").Transform.Rotation = MathX.Euler(0, 45, 0);
                break;
            case "wider than the row":
                PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 10), new Vector3(30, 1, 40), "Ground");
                break;
        }

        // Not ground: a wall beside the track never widens it.
        PhysicsScene.Box("Wall", new Vector3(7, 1, 10), new Vector3(0.5f, 2, 40));
        SceneObject runner = Runner("Runner", Vector3.Zero);
        e.Frames(3);
        var view = new TrackView();

        view.Scan(runner.Transform, 8f);

        Assert.Equal((minX, maxX), (view.FloorMinX, view.FloorMaxX));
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
