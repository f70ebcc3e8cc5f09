/*
 * Checks that what is drawn under an interpolating Rigidbody follows the body's smoothed pose,
 * while transforms keep the pose of the last physics step. The Runner helper builds a moving body
 * with a shape hung somewhere below it; tests then run 60 Hz frames over 50 Hz steps and compare
 * WorldMatrix, the stepped pose, with DrawMatrix, the drawn one. DrawnPose finds the body that
 * carries a transform's drawing, and labels and cameras must use the same pose as shapes. Many
 * tests run 37 frames, which is about 30.83 steps, because the two poses differ only between
 * steps.
 */
using System.Numerics;
using Hearth;
using Tests.Engine.Physics;

namespace Tests.Engine.Rendering;

public sealed class DrawnPoseTests
{
    private const float Speed = 7f;
    /// <summary>
    /// Six frames last as long as five steps of 0.02 s, so one frame in six brings no step. At this
    /// speed a steady run covers about 0.117 a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A runner body moving along +z in 50 physics steps a second, drawn at 60 frames a second, with a shape hung
    /// where <paramref name="where"/> says. Returns the runner and that shape.
    /// </summary>
    private static (Rigidbody Runner, ShapeRenderer Shape) Runner(string where)
    {
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 1, 0);
        var body = runner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var mover = runner.AddComponent<SteadyMover>();
        mover.Speed = Speed;
        Transform holder = runner.Transform;
        // A name without a case, such as "runner itself", leaves the shape on the runner's own
        // object.
        switch (where)
        {
            case "child":
                holder = runner.CreateChild("Look").Transform;
                holder.LocalPosition = new Vector3(0, 0.5f, 0);
                break;
            case "grandchild":
                holder = runner.CreateChild("Spine").CreateChild("Chest").Transform;
                holder.LocalPosition = new Vector3(0.2f, 0.8f, 0);
                break;
            case "animated bone":
                // The swing is on Arm and the shape hangs half a unit below it, so the shape has
                // motion of its own on top of the runner's.
                SceneObject arm = runner.CreateChild("Chest").CreateChild("Arm");
                arm.AddComponent<BoneSwinger>();
                holder = arm.CreateChild("Hand").Transform;
                holder.LocalPosition = new Vector3(0, -0.5f, 0);
                break;
            case "carried kinematic body":
                SceneObject pivot = runner.CreateChild("FoodPivot");
                pivot.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
                // This body is kinematic and not set to interpolate, so its drawing has to come
                // from the runner above it.
                pivot.AddComponent<Rigidbody>().IsKinematic = true;
                holder = pivot.Transform;
                break;
            case "heading written every frame":
                // The player's runner: a dynamic body that keeps its velocity, turned by its transform every frame.
                body.IsKinematic = false;
                body.UseGravity = false;
                body.Constraints = RigidbodyConstraints.FreezeRotation;
                mover.WriteHeading = true;
                break;
        }

        var shape = holder.SceneObject.AddComponent<ShapeRenderer>();
        shape.Offset = new Vector3(0, 0.1f, 0.3f);
        return (body, shape);
    }

    /// <summary>Where the shape's tip is drawn, in the runner's frame (so a swinging arm does not count as judder).</summary>
    private static Vector3 DrawnPoint(ShapeRenderer shape) => Vector3.Transform(Vector3.Zero, shape.DrawMatrix);

    [Theory]
    [InlineData("runner itself")]
    [InlineData("child")]
    [InlineData("grandchild")]
    [InlineData("animated bone")]
    [InlineData("carried kinematic body")]
    [InlineData("heading written every frame")]
    public void ShapesUnderAnInterpolatingBodyMoveSmoothlyAtSixtyFramesOverFiftySteps(string where)
    {
        using var e = PhysicsScene.Start();
        var (runner, shape) = Runner(where);
        // Lets the run settle, so that the first measured frame already has two earlier steps to
        // draw between.
        e.Frames(30, Frame);

        // The shape's own animation (a swinging arm, a turning heading) is taken out: what is left is the runner's run.
        float Relative() => shape.WorldMatrix.Translation.Z - runner.Transform.Position.Z;
        // Holds the largest difference between one frame's drawn advance and the steady Speed *
        // Frame, so a single jump fails the test.
        float drawnWorst = 0f;
        int rawStandstills = 0;
        float lastDrawn = DrawnPoint(shape).Z - Relative();
        float lastRaw = runner.Transform.Position.Z;
        for (int f = 0; f < 120; f++)
        {
            e.Host.RunFrame(Frame);
            float drawn = DrawnPoint(shape).Z - Relative();
            float raw = runner.Transform.Position.Z;
            drawnWorst = MathF.Max(drawnWorst, MathF.Abs(drawn - lastDrawn - (Speed * Frame)));
            // No advance at all means that no physics step fell into this frame. Over 120 frames
            // about 20 are expected.
            if (MathF.Abs(raw - lastRaw) < 1e-6f)
            {
                rawStandstills++;
            }

            lastDrawn = drawn;
            lastRaw = raw;
        }

        // The transform stands still in the frames without a step (one in six): that is the judder drawing removes.
        Assert.InRange(rawStandstills, 15, 25);
        Assert.True(drawnWorst < 0.01f * Speed * Frame, $"drawn motion strays {drawnWorst:F5} from a steady {Speed * Frame:F4} per frame");

        // One step behind the simulation, never ahead of it.
        float lag = runner.Transform.Position.Z - runner.InterpolatedPosition.Z;
        // The lag may run from nothing up to one step's travel, 7 * 0.02 = 0.14, with a small
        // margin for rounding at both ends.
        Assert.InRange(lag, -1e-4f, (Speed * Time.FixedDeltaTime) + 1e-4f);
    }

    [Fact]
    public void DrawnShapeKeepsItsPlaceRelativeToTheDrawnBody()
    {
        using var e = PhysicsScene.Start();
        var (runner, shape) = Runner("animated bone");
        e.Frames(37, Frame);
        Assert.True(Time.FixedStepFraction > 0.1f, "the check needs a frame between steps");

        Matrix4x4 bodyWorld = runner.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(bodyWorld, out Matrix4x4 toBody);
        Matrix4x4 drawnBody = Matrix4x4.CreateFromQuaternion(runner.InterpolatedRotation) * Matrix4x4.CreateTranslation(runner.InterpolatedPosition);
        // Matrices apply from left to right: the shape's stepped world pose is brought into the
        // body's own space and then placed by the body's interpolated pose. The swing of the arm
        // is kept, and only the body's part is replaced.
        Matrix4x4 expected = shape.WorldMatrix * toBody * drawnBody;

        Assert.InRange(Vector3.Distance(expected.Translation, shape.DrawMatrix.Translation), 0f, 1e-4f);
        Assert.True(Vector3.Distance(shape.WorldMatrix.Translation, shape.DrawMatrix.Translation) > 0.01f, "the drawn pose should differ from the stepped one between steps");
        // DrawnPose.Matrix covers the transform alone, so the shape's own size and offset are
        // applied before it to arrive at the same drawn place.
        Matrix4x4 local = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateTranslation(shape.Offset);
        Assert.InRange(Vector3.Distance((local * DrawnPose.Matrix(shape.Transform)).Translation, shape.DrawMatrix.Translation), 0f, 1e-4f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    public void OnlyInterpolatingBodiesMoveTheirDrawing(RigidbodyInterpolation mode, bool moved)
    {
        using var e = PhysicsScene.Start();
        var (runner, shape) = Runner("child");
        // Replaces the Interpolate mode the helper has set. With None the drawn pose must fall
        // back to the stepped one.
        runner.Interpolation = mode;
        e.Frames(37, Frame);

        Assert.Equal(moved, Vector3.Distance(shape.WorldMatrix.Translation, shape.DrawMatrix.Translation) > 1e-3f);
    }

    /// <summary>
    /// A dynamic body is not carried by its parent, so the search for a source must stop at it and
    /// not climb on to the runner. The three states are a dynamic body without interpolation, which
    /// gives no source, one with it, which is its own source, and a kinematic one without it, which
    /// passes the search up.
    /// </summary>
    [Fact]
    public void DynamicBodyInBetweenIsDrawnWhereThePhysicsPutsIt()
    {
        using var e = PhysicsScene.Start();
        var (_, carrier) = Runner("child");
        var loose = carrier.SceneObject.CreateChild("Loose piece");
        var looseBody = loose.AddComponent<Rigidbody>();
        looseBody.UseGravity = false;
        var shape = loose.AddComponent<ShapeRenderer>();
        e.Frames(37, Frame);

        Assert.Null(DrawnPose.SourceOf(shape.Transform));
        Assert.Equal(shape.WorldMatrix, shape.DrawMatrix);

        looseBody.Interpolation = RigidbodyInterpolation.Interpolate;
        // No frame runs between these changes and the calls, so SourceOf has to follow the body's
        // settings at once.
        Assert.Same(looseBody, DrawnPose.SourceOf(shape.Transform));
        looseBody.IsKinematic = true;
        looseBody.Interpolation = RigidbodyInterpolation.None;
        // The carrier shape sits on the runner's child, so its parent is the runner that owns the
        // expected body.
        Assert.Same(carrier.Transform.Parent!.SceneObject.GetComponent<Rigidbody>(), DrawnPose.SourceOf(shape.Transform));
    }

    /// <summary>
    /// The carrying body has to be looked up anew after a change of parent and again after that
    /// body is destroyed. An answer kept from before would draw the shape with the wrong body, or
    /// with one that is gone.
    /// </summary>
    [Fact]
    public void MovingAShapeUnderAnotherBodyChangesWhatCarriesItsDrawing()
    {
        using var e = PhysicsScene.Start();
        var (first, shape) = Runner("child");
        var (second, _) = Runner("runner itself");
        e.Frames(5, Frame);
        Assert.Same(first, DrawnPose.SourceOf(shape.Transform));

        shape.Transform.SetParent(second.Transform);
        e.Frames(37, Frame);

        Matrix4x4.Invert(second.Transform.LocalToWorldMatrix, out Matrix4x4 toSecond);
        Matrix4x4 drawnSecond = Matrix4x4.CreateFromQuaternion(second.InterpolatedRotation) * Matrix4x4.CreateTranslation(second.InterpolatedPosition);
        // The same relation as for a shape that never moved, now measured against the second body.
        Assert.InRange(Vector3.Distance((shape.WorldMatrix * toSecond * drawnSecond).Translation, shape.DrawMatrix.Translation), 0f, 1e-4f);

        SceneObject.Destroy(second.SceneObject.GetComponent<Rigidbody>());
        e.Frames(1, Frame);
        Assert.Equal(shape.WorldMatrix, shape.DrawMatrix);
    }

    [Fact]
    public void TeleportShowsAtOnce()
    {
        using var e = PhysicsScene.Start();
        var (runner, shape) = Runner("child");
        e.Frames(37, Frame);

        // No frame follows, so the drawing must not glide from the old place. The shape is
        // expected at -50 plus its offset of 0.3, that is -49.7.
        runner.Transform.Position = new Vector3(0, 1, -50);

        Assert.Equal(shape.WorldMatrix, shape.DrawMatrix);
        Assert.InRange(shape.DrawMatrix.Translation.Z, -50.1f, -49.5f);
    }

    /// <summary>
    /// Runs the same falling, colliding balls with and without interpolation and compares each
    /// recorded position exactly. Contacts magnify small differences, so any effect of drawing on
    /// the simulation should show.
    /// </summary>
    [Fact]
    public void InterpolationChangesDrawingOnlyNotTheSimulation()
    {
        static List<Vector3> Run(RigidbodyInterpolation mode, float push)
        {
            using var e = PhysicsScene.Start();
            PhysicsScene.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var ball = PhysicsScene.Sphere("Ball" + i, new Vector3(i * 0.3f, 1f + (i * 1.1f), 0), 0.5f);
                var body = ball.GetComponent<Rigidbody>()!;
                body.Interpolation = mode;
                body.Velocity = new Vector3(push, 0, 0.5f * i);
                ball.AddComponent<ShapeRenderer>();
                bodies.Add(body);
            }

            var poses = new List<Vector3>();
            for (int f = 0; f < 150; f++)
            {
                e.Host.RunFrame(Frame);
                foreach (var b in bodies)
                {
                    poses.Add(b.Transform.Position);
                    // Read and thrown away: this makes the drawing code run in the middle of the
                    // simulation, where a write to a transform or a body would change the later
                    // poses.
                    _ = b.GetComponent<ShapeRenderer>()!.DrawMatrix;
                }
            }

            return poses;
        }

        Assert.Equal(Run(RigidbodyInterpolation.None, 1f), Run(RigidbodyInterpolation.Interpolate, 1f));
        // Shows that the comparison is sensitive: a push larger by a thousandth must already give
        // different positions.
        Assert.NotEqual(Run(RigidbodyInterpolation.None, 1f), Run(RigidbodyInterpolation.None, 1.001f));
    }

    [Fact]
    public void DrawingFifteenHundredShapesAllocatesNothing()
    {
        using var e = PhysicsScene.Start();
        var shapes = new List<ShapeRenderer>();
        for (int r = 0; r < 30; r++)
        {
            var (_, first) = Runner(r % 2 == 0 ? "animated bone" : "grandchild");
            shapes.Add(first);
            Transform holder = first.Transform;
            for (int i = 1; i < 50; i++)
            {
                var piece = new SceneObject("Piece");
                piece.Transform.SetParent(holder, false);
                piece.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
                shapes.Add(piece.AddComponent<ShapeRenderer>());
                // Each piece hangs under the one before it, and after every tenth the chain starts
                // again at the first shape, so poses are looked up through parents up to ten
                // pieces deep. Thirty runners with 50 shapes each make the 1500.
                holder = i % 10 == 0 ? first.Transform : piece.Transform;
            }
        }

        float sum = 0f;
        void DrawAll()
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                sum += shapes[i].DrawMatrix.M41;
            }
        }

        e.Frames(5, Frame);
        // One pass before the count starts, so that allocations made only on first use are not
        // measured.
        DrawAll();
        long allocated = 0;
        for (int f = 0; f < 60; f++)
        {
            e.Host.RunFrame(Frame);
            // The count is taken after the frame has run, so what the simulation allocates is left
            // out and only reading the matrices is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawAll();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(1500, shapes.Count);
        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }

    [Fact]
    public void WorldLabelUnderAnInterpolatingBodyFollowsItsDrawnPose()
    {
        using var e = PhysicsScene.Start();
        var (runner, _) = Runner("child");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // The camera stands still and off to one side, so the runner's movement along z shows as
        // movement on the screen.
        camera.Transform.Position = new Vector3(6, 3, -4);
        camera.Transform.LookAt(new Vector3(0, 1, 4));
        var label = runner.SceneObject.CreateChild("Counter").AddComponent<WorldLabel>();
        label.Text = "3";
        e.Frames(37, Frame);
        // Layout is run by hand after the last frame, before the label's ScreenPosition is read.
        UiSystem.Of().Layout();

        Vector3 drawn = DrawnPose.Position(label.Transform) + label.Offset;
        Vector3 expected = camera.WorldToScreenPoint(drawn);
        Vector3 raw = camera.WorldToScreenPoint(label.Transform.Position + label.Offset);

        Assert.InRange(Vector2.Distance(label.ScreenPosition, new Vector2(expected.X, expected.Y)), 0f, 0.01f);
        // Without this the test would also pass for a label at the stepped pose, if the two places
        // happened to coincide.
        Assert.True(Vector2.Distance(label.ScreenPosition, new Vector2(raw.X, raw.Y)) > 0.5f, "the label should not sit at the stepped pose between steps");
    }

    [Fact]
    public void CameraUnderAnInterpolatingBodyLooksFromItsDrawnPose()
    {
        using var e = PhysicsScene.Start();
        var (runner, shape) = Runner("child");
        var camera = runner.SceneObject.CreateChild("Follow camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 3, -6);
        e.Frames(37, Frame);

        // The camera and the runner move together as drawn, so the runner holds still on screen.
        Vector3 first = camera.WorldToScreenPoint(DrawnPoint(shape));
        // One more frame moves the step fraction from about 0.83 to 0.67, so the drawn lag behind
        // the step changes. A camera that looked from its stepped pose would see the shape shift.
        e.Frames(1, Frame);
        Vector3 second = camera.WorldToScreenPoint(DrawnPoint(shape));

        Assert.InRange(Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(second.X, second.Y)), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(camera.DrawnPosition, DrawnPose.Position(camera.Transform)), 0f, 1e-5f);
    }
}
