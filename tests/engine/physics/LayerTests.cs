/*
 * Checks how layers decide which bodies collide, and how the layer file is read. The collision
 * tests drop or rest a ball on a floor and judge by its height whether the pair collides. The
 * others ask the physics world directly, either with the project's own layer file or with a broken
 * one written to a temporary folder, which must give one error and leave collisions on.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class LayerTests
{
    [Theory]
    [InlineData("Default", "Ground", true)]
    [InlineData("Food", "Ground", true)]
    [InlineData("InHole", "Ground", false)]
    [InlineData("InHole", "Default", false)]
    [InlineData("Player", "Ground", true)]
    public void LayerMatrixDecidesWhetherBallLandsOnFloor(string ballLayer, string floorLayer, bool lands)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground(floorLayer);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 1, 0), 0.5f, ballLayer);

        e.Host.RunSeconds(1.5f);

        // A ball lying on the floor has its centre one radius up, at 0.5, while one that passes
        // through is far below 0.4 by now.
        Assert.Equal(lands, ball.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void LayerChangeAtRunTimeDropsRestingBodyThroughFloor()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f, "Food");
        e.Host.RunSeconds(3f);
        // The ball must be asleep before its layer changes: a sleeping body isn't moved by
        // gravity, so the fall below shows that the change woke it.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);

        ball.Layer = Layers.NameToLayer("InHole");
        e.Host.RunSeconds(1f);

        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void ProjectLayerFileNamesTheGameLayers()
    {
        using var e = PhysicsScene.Start();
        var world = PhysicsWorld.Of();

        Assert.Equal(8, Layers.NameToLayer("Ground"));
        Assert.True(world.GetIgnoreLayerCollision(Layers.NameToLayer("InHole"), Layers.NameToLayer("Ground")));
        Assert.False(world.GetIgnoreLayerCollision(Layers.NameToLayer("Player"), Layers.NameToLayer("Ground")));
    }

    /// <summary>
    /// Each row pairs a file with a fragment of the message it must cause. "8" and "08" are
    /// different JSON keys for one layer index, so that row is a separate case from the repeated
    /// key.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": { \"40\": \"Far\" } }", "not a layer index")]
    [InlineData("{ \"layers\": { \"8\": \"Ground\" }, \"ignore\": [ [\"Ground\", \"Nowhere\"] ] }", "no layer is named 'Nowhere'")]
    [InlineData("{ \"layers\": [1, 2] }", "expected an object of layer index to name")]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("{ \"layers\": { \"8\": \"Gr\\ud800\" } }", "lone surrogate")]
    [InlineData("{ \"layers\": { \"8\": \"Ground\", \"8\": \"Floor\" } }", "\"8\" appears twice")]
    [InlineData("{ \"layers\": { \"8\": \"Ground\", \"08\": \"Floor\" } }", "layer 8 is named twice")]
    [InlineData("{ \"layers\": { \"+8\": \"Ground\" } }", "not a layer index")]
    [InlineData("{ \"layers\": { \"8\": \"Default\" } }", "used by layers 0 and 8")]
    [InlineData("{ \"layers\": { \"8\": 5 } }", "needs a non-empty name, got the number 5")]
    [InlineData("{ \"layers\": {}, \"ignroe\": [] }", "unknown key")]
    [InlineData("{ \"ignore\": [ [1, 2] ] }", "expected a pair of layer names")]
    public void BrokenLayerFileIsReportedAndEverythingCollides(string json, string problem)
    {
        string root = Directory.CreateTempSubdirectory("hearth-layers").FullName;
        Directory.CreateDirectory(Path.Combine(root, "physics"));
        File.WriteAllText(Path.Combine(root, "physics", "layers.json"), json);
        // The file has to be on disk before the physics world is created, because that is when the
        // layers are read.
        using var e = new EngineFixture(root);

        var world = PhysicsWorld.Of();

        // Single also fails on a second error, so one broken file must give exactly one report.
        LogEntry error = Assert.Single(e.Log.Entries, x => x.Level == LogLevel.Error);
        Assert.Contains("physics/layers.json", error.Message);
        Assert.Contains(problem, error.Message);
        // Plain indices are used here, so the check doesn't depend on any name from the rejected
        // file.
        Assert.False(world.GetIgnoreLayerCollision(10, 8));
    }
}
