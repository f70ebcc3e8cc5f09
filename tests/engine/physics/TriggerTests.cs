/*
 * Checks when trigger and collision callbacks arrive, on which object and in what order.
 * ContactCounter components on the objects count the callbacks and keep a log, which the tests
 * read after running the scene. The main theory ends an overlap in several ways and expects one
 * enter and one exit at the volume each time; the others cover sleeping bodies, child colliders
 * and repeatable order.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ways an overlap can end. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Leave
    {
        FlyThrough,
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        MoveToIgnoredLayer,
        DisableVolume,
    }

    [Theory]
    [InlineData(Leave.FlyThrough)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.MoveToIgnoredLayer)]
    [InlineData(Leave.DisableVolume)]
    public void TriggerReportsOneEnterStaysAndOneExit(Leave leave)
    {
        using var e = PhysicsScene.Start();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), "Default", trigger: true);
        var volumeCounter = volume.AddComponent<ContactCounter>();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(-3, 0, 0), 0.25f, "Player");
        var ballCounter = ball.AddComponent<ContactCounter>();
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // From x = -3 at 2.2 a second the ball begins to overlap at -1.25 after about 0.8 s,
        // stands near 0.3 after 1.5 s and would leave at 1.25 after about 1.9 s.
        body.Velocity = new Vector3(2.2f, 0, 0);

        // 1.5 s: the ball is inside the volume (x from -1.25 to 1.25 is overlap).
        e.Host.RunSeconds(1.5f);
        Assert.Equal(1, ballCounter.TriggerEnters);
        int staysInside = ballCounter.TriggerStays;
        Assert.True(staysInside > 0);
        Assert.Equal(0, ballCounter.TriggerExits);

        // FlyThrough has no case: the ball simply keeps its speed and leaves within the next two
        // seconds.
        switch (leave)
        {
            case Leave.DisableCollider:
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case Leave.DeactivateObject:
                ball.SetActive(false);
                break;
            case Leave.DestroyObject:
                SceneObject.Destroy(ball);
                break;
            case Leave.MoveToIgnoredLayer:
                ball.Layer = Layers.NameToLayer("InHole");
                PhysicsWorld.Of().IgnoreLayerCollision(Layers.NameToLayer("InHole"), 0);
                // The ball is stopped inside the volume, so the exit can come only from the layer
                // pair being ignored and not from flying out.
                body.Velocity = Vector3.Zero;
                break;
            case Leave.DisableVolume:
                volume.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        e.Host.RunSeconds(2f);

        // The volume's counts must hold for each way of leaving, including those where the ball is
        // switched off or destroyed. The ball's own exit is checked only in the three cases below.
        Assert.Equal(1, volumeCounter.TriggerEnters);
        Assert.Equal(1, volumeCounter.TriggerExits);
        Assert.Equal(0, volumeCounter.CollisionEnters);
        if (leave is Leave.FlyThrough or Leave.MoveToIgnoredLayer or Leave.DisableVolume)
        {
            Assert.Equal(1, ballCounter.TriggerExits);
        }
    }

    /// <summary>
    /// The crate is made inside the volume and comes to rest there. Falling asleep must not look
    /// like leaving, so the exit count stays at zero while the body sleeps.
    /// </summary>
    [Fact]
    public void BodyAsleepInsideVolumeStaysInside()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground();
        var volume = PhysicsScene.Box("Volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var counter = volume.AddComponent<ContactCounter>();
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);

        e.Host.RunSeconds(5f);

        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate should have gone to sleep");
        Assert.Equal(1, counter.TriggerEnters);
        Assert.Equal(0, counter.TriggerExits);
    }

    /// <summary>
    /// The runner has the body and the counter but no collider; its child Hand has the only one.
    /// The callback must climb from the collider to the object that holds the body.
    /// </summary>
    [Fact]
    public void ChildColliderReportsToItsBodyObject()
    {
        using var e = PhysicsScene.Start();
        var volume = PhysicsScene.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 0, 0);
        var body = runner.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var counter = runner.AddComponent<ContactCounter>();
        var hand = runner.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;

        e.Frames(3);

        Assert.Equal(1, counter.TriggerEnters);
        Assert.Contains("trigger enter Volume", counter.Log);
    }

    [Fact]
    public void CallbacksArriveInTheSameOrderEveryRun()
    {
        static List<string> Run(bool lowestLast)
        {
            using var e = PhysicsScene.Start();
            var ground = PhysicsScene.Ground();
            var counter = ground.AddComponent<ContactCounter>();
            for (int i = 0; i < 6; i++)
            {
                // Each ball hangs 0.01 higher than the one before, so they land one after another,
                // Ball0 first or, with lowestLast, Ball5 first. They stand 1 apart with radius 0.4
                // and do not touch one another.
                float lift = 0.01f * (lowestLast ? 5 - i : i);
                PhysicsScene.Sphere("Ball" + i, new Vector3(i - 3, 0.5f + lift, 0), 0.4f);
            }

            e.Host.RunSeconds(1f);
            return counter.Log;
        }

        List<string> first = Run(lowestLast: false);
        List<string> control = Run(lowestLast: true);

        Assert.Equal(6, first.Count);
        Assert.Equal(first, Run(lowestLast: false));

        // The same balls landing in the other order must be reported in that order, or the comparison above proves nothing.
        Assert.Equal(first.Order(StringComparer.Ordinal), control.Order(StringComparer.Ordinal));
        Assert.NotEqual(first, control);
    }
}
