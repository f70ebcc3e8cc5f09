/*
 * Checks how a Rigidbody moves and what it reports: landing, teleports, spin limits, pushing,
 * frozen axes, impulses, interpolation and kinematic children. Each test starts a PhysicsScene,
 * sets the body up, lets frames or seconds pass where the effect needs a step, then reads the pose
 * or velocity. Gravity is switched off wherever falling would blur the figure being measured. Some
 * effects must show at once and others only at the next step, so the place of the frame calls
 * between a write and its assertion is part of what is tested.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The table's top is at 0.5, so the ball's centre should rest at 0.5 plus its radius. The
    /// first row starts with the centre at 2.0 and ends near 1.0, and dropHeight is the gap under
    /// the ball at the start.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f, 0.2f)]
    public void FallingSphereComesToRestOnBox(float radius, float dropHeight)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Table", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0.5f + radius + dropHeight, 0), radius);
        var counter = ball.AddComponent<ContactCounter>();

        e.Host.RunSeconds(4f);

        var body = ball.GetComponent<Rigidbody>()!;
        // The band is uneven: the ball may sink 0.03 into the table but hover no more than 0.01
        // above it.
        Assert.InRange(ball.Transform.Position.Y, 0.5f + radius - 0.03f, 0.5f + radius + 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // One enter and no exit mean that settling on the table must not be reported as contact
        // lost and found again.
        Assert.Equal(1, counter.CollisionEnters);
        Assert.Equal(0, counter.CollisionExits);
        Assert.True(counter.LastNormal.Y > 0.9f, $"normal {counter.LastNormal} should face the ball");
    }

    /// <summary>
    /// A write to the transform has to carry the body along and not be overwritten by the body's
    /// old pose. The frames before the write make sure the body has already been stepped at its
    /// first place.
    /// </summary>
    [Fact]
    public void MovingTransformTeleportsDynamicBody()
    {
        using var e = PhysicsScene.Start();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        e.Frames(3);

        ball.Transform.Position = new Vector3(10, 2, 0);
        e.Frames(2);

        Assert.Equal(10f, body.Position.X, 3);
        Assert.Equal(2f, ball.Transform.Position.Y, 3);
    }

    /// <summary>
    /// With no limit set, the cut falls at 7, so 40 becomes 7 and 5 passes untouched. A limit of 25
    /// set on the body takes the place of that default.
    /// </summary>
    [Theory]
    [InlineData(40f, null, 7f)]
    [InlineData(5f, null, 5f)]
    [InlineData(40f, 25f, 25f)]
    public void ASpinFasterThanTheBodysLimitIsCutToItAtTheNextStep(float spin, float? limit, float expected)
    {
        using var e = PhysicsScene.Start();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // Drag would slow the spin too, and the length after the step could then not be put down
        // to the limit.
        body.AngularDrag = 0f;
        if (limit is { } most)
        {
            body.MaxAngularVelocity = most;
        }

        e.Frames(1);
        Vector3 axis = Vector3.Normalize(new Vector3(1, 2, -3));
        body.AngularVelocity = axis * spin;
        // The property gives back the full value straight after the write. The cut belongs to the
        // step, which the single frame of one fixed step below brings about.
        Assert.Equal(spin, body.AngularVelocity.Length(), 3);

        e.Host.RunFrame(Time.FixedDeltaTime);

        Assert.Equal(expected, body.AngularVelocity.Length(), 3);
        // The limit shortens the spin vector as a whole. Clamping each component by itself would
        // tilt the axis and fail here.
        Assert.True(Vector3.Dot(axis, Vector3.Normalize(body.AngularVelocity)) > 0.9999f, $"the spin turned to {body.AngularVelocity}");
    }

    /// <summary>
    /// The pusher starts with its front face at x = -2.5 and the crate's near face is at -0.5, so
    /// they meet partway along the path. The path is 6 long, which takes 3 s at speed 2 and leaves
    /// half a second spare.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedAlongPathPushesDynamicBody()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground("Ground");
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3, 0.6f, 0), new Vector3(1, 1.2f, 2), body: true);
        var pusherBody = pusher.GetComponent<Rigidbody>()!;
        pusherBody.IsKinematic = true;
        var path = pusher.AddComponent<PathMover>();
        path.From = new Vector3(-3, 0.6f, 0);
        path.To = new Vector3(3, 0.6f, 0);
        path.Speed = 2f;

        e.Host.RunSeconds(3.5f);

        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
        Assert.True(pusher.Transform.Position.X > 2.9f, "the kinematic body is not pushed back");
        // The crate rests with its centre at 0.5, so this band catches one that was pressed into
        // the ground or thrown up by the push.
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.8f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void FrozenAxisDoesNotMove(RigidbodyConstraints freeze, int axis)
    {
        using var e = PhysicsScene.Start();
        var ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Constraints = freeze;
        // The same speed is given along both axes, so the free one shows that the body did move.
        // It is asked for more than 2 where undisturbed motion would give about 3 in a second.
        body.Velocity = new Vector3(3, 0, 3);

        e.Host.RunSeconds(1f);

        float moved = axis == 0 ? ball.Transform.Position.X : ball.Transform.Position.Z;
        float free = axis == 0 ? ball.Transform.Position.Z : ball.Transform.Position.X;
        Assert.Equal(0f, moved, 4);
        Assert.True(free > 2f);
    }

    /// <summary>
    /// Impulse is divided by mass, so 2 on a mass of 2 gives a speed of 1. VelocityChange ignores
    /// mass, so 4 gives 4. No frame runs before the velocity is read: both modes must act at once.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    public void ImpulseChangesVelocityByMass(ForceMode mode, float mass, float push)
    {
        using var e = PhysicsScene.Start();
        var ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Drag = 0;
        body.Mass = mass;

        body.AddForce(new Vector3(push, 0, 0), mode);

        float expected = mode == ForceMode.Impulse ? push / mass : push;
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var e = PhysicsScene.Start();
        var ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.Velocity = new Vector3(1, 0, 0);
        e.Frames(10, 1f / 60f);

        float x = body.InterpolatedPosition.X;

        // The transform holds the latest step and the drawn pose lies between it and the step
        // before. At speed 1 a step of 0.02 s covers 0.02, which is how far behind x may be.
        Assert.InRange(x, ball.Transform.Position.X - 0.02f - 1e-4f, ball.Transform.Position.X + 1e-4f);
    }

    /// <summary>
    /// The tray must neither lag behind its parent nor add the parent's motion twice. The rows
    /// cover a parent moved by physics alone, one whose transform is also written each frame, and
    /// one that is turned by that write.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 20f)]
    public void KinematicChildRidesAlongWithAParentMovedByPhysics(bool parentWrittenEveryFrame, float heading)
    {
        // A runner's tray: a kinematic body under a dynamic body that physics moves and steering turns each frame.
        using var e = PhysicsScene.Start();
        var runner = PhysicsScene.Sphere("Runner", Vector3.Zero, 0.4f);
        var body = runner.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        if (parentWrittenEveryFrame)
        {
            runner.AddComponent<HeadingWriter>().Heading = heading;
        }

        var tray = new SceneObject("Tray");
        // With worldPositionStays false the tray takes its place from its local pose, which the
        // next line sets. The body is added after that, so it starts at the carried position.
        tray.Transform.SetParent(runner.Transform, worldPositionStays: false);
        tray.Transform.LocalPosition = new Vector3(0, 2, 0);
        var trayBody = tray.AddComponent<Rigidbody>();
        trayBody.IsKinematic = true;
        trayBody.Interpolation = RigidbodyInterpolation.Interpolate;
        e.Frames(2);

        for (int i = 0; i < 60; i++)
        {
            // Set again before each frame, so neither drag nor the turned heading can alter the
            // run along z.
            body.Velocity = new Vector3(0, 0, 8);
            e.Frames(1);
        }

        Assert.True(runner.Transform.Position.Z > 7f, $"the runner only reached {runner.Transform.Position}");
        Assert.Equal(0f, Vector3.Distance(tray.Transform.LocalPosition, new Vector3(0, 2, 0)), 2);
        // The local offset alone could look right while the tray's body was left behind, so the
        // body's own world position is compared as well.
        Assert.Equal(0f, Vector3.Distance(trayBody.Position, runner.Transform.Position + new Vector3(0, 2, 0)), 2);
    }
}
