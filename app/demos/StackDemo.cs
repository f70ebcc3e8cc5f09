/*
 * Sets up a physics course along +z and a runner whose stack is a chain of jointed bodies. Build
 * makes the track and obstacles first, then the runner with a kinematic pivot on its head, then
 * the pieces from the bottom up, each joined to the one before. A StackDemoMotion on the platform,
 * the bar and the runner does the moving, with Kind choosing its behaviour. The runner's copy also
 * holds the list of joints and the camera, so it can shed pieces and be followed.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// A capsule runner carrying a 40-piece stack over bumps and a tilting platform, past a swinging bar and through a
/// volume that drops the top pieces. Steer with Left/Right or A/D; headless runs follow a scripted swerve.
/// </summary>
public sealed class StackDemo : IDemo
{
    private const int PieceCount = 40;
    /// <summary>
    /// With 40 pieces the stack stands 6 units tall.
    /// </summary>
    private const float PieceHeight = 0.15f;

    public string Name => "stack";

    public string Description => "physics: a runner with a 40-piece jointed stack over bumps, a tilting platform, a swinging bar and a drop volume";

    public void Build(EngineHost host)
    {
        PhysicsWorld.Of();
        Solid("Track", new Vector3(0, -0.5f, 60), new Vector3(8, 1, 140), "Ground", new Color(0.85f, 0.8f, 0.7f));
        // Bumps sit at z = 12, 16, 20 and 24, and each rises 0.15 above the track's top at y = 0.
        for (int i = 0; i < 4; i++)
        {
            var bump = Solid("Bump" + i, new Vector3(0, 0.05f, 12 + (i * 4)), new Vector3(8, 0.2f, 0.6f), "Ground", new Color(0.6f, 0.45f, 0.3f));
            bump.Transform.Rotation = MathX.Euler(0, 0, 0);
        }

        var platform = Solid("TiltingPlatform", new Vector3(0, 0.1f, 36), new Vector3(6, 0.2f, 6), "Ground", new Color(0.4f, 0.6f, 0.8f));
        // StackDemoMotion turns this object through its Rigidbody, so one must be present; being
        // kinematic, it follows those moves and not gravity or hits.
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        platform.AddComponent<StackDemoMotion>().Kind = StackDemoMotionKind.Tilt;

        var bar = Solid("SwingingBar", new Vector3(0, 3.2f, 52), new Vector3(8, 0.3f, 0.3f), "Obstacle", new Color(0.8f, 0.2f, 0.2f));
        bar.AddComponent<Rigidbody>().IsKinematic = true;
        bar.AddComponent<StackDemoMotion>().Kind = StackDemoMotionKind.Swing;

        // The tag is what StackDemoMotion checks when the runner enters, and the trigger lets the
        // runner pass through. The visible box takes its size from the collider so the two agree.
        var drop = new SceneObject("DropVolume") { Tag = "Obstacle" };
        drop.Transform.Position = new Vector3(0, 1, 70);
        var dropBox = drop.AddComponent<BoxCollider>();
        dropBox.Size = new Vector3(8, 2, 1);
        dropBox.IsTrigger = true;
        var dropLook = drop.AddComponent<ShapeRenderer>();
        dropLook.Size = dropBox.Size;
        dropLook.Color = new Color(1f, 0.9f, 0.2f, 0.35f);

        var runner = new SceneObject("Runner") { Tag = "Player", Layer = Layers.NameToLayer("Player") };
        // The capsule is 2 tall, so a centre at 1.05 starts its lower end just 0.05 above the
        // track.
        runner.Transform.Position = new Vector3(0, 1.05f, 0);
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var runnerBody = runner.AddComponent<Rigidbody>();
        // Without this the capsule would topple, as only its velocity is steered.
        runnerBody.Constraints = RigidbodyConstraints.FreezeRotation;
        runnerBody.Interpolation = RigidbodyInterpolation.Interpolate;
        var look = runner.AddComponent<ShapeRenderer>();
        look.Shape = ShapeKind.Capsule;
        look.Size = new Vector3(0.8f, 2f, 0.8f);
        look.Color = new Color(0.95f, 0.5f, 0.2f);
        // The pivot sits at the capsule's top, y = 2.05 in the world, and gives the lowest joint a
        // body to hold on to. Kinematic, it carries the stack without being pulled by it.
        var pivot = runner.CreateChild("FoodPivot");
        pivot.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        var pivotBody = pivot.AddComponent<Rigidbody>();
        pivotBody.IsKinematic = true;

        var director = runner.AddComponent<StackDemoMotion>();
        director.Kind = StackDemoMotionKind.Runner;
        // These two carry the chain from one turn of the loop to the next: the body to join to,
        // and how far above its origin the new piece attaches.
        Rigidbody below = pivotBody;
        float belowHeight = 0f;
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = new SceneObject("Food" + i) { Tag = "Food", Layer = Layers.NameToLayer("Food") };
            piece.Transform.Position = pivot.Transform.Position + new Vector3(0, i * PieceHeight, 0);
            var collider = piece.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.6f, PieceHeight, 0.6f);
            // Pieces collide with nothing while stacked, so neighbours don't push each other
            // apart. Both this and DetectCollisions are switched back on when a piece is knocked
            // off.
            collider.Enabled = false;
            var body = piece.AddComponent<Rigidbody>();
            body.DetectCollisions = false;
            body.InertiaTensor = Vector3.One;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            var joint = piece.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = below;
            // The first piece attaches at the pivot's origin, and each later one 0.15 above the
            // origin of the piece below, matching the starting positions.
            joint.ConnectedAnchor = new Vector3(0, belowHeight, 0);
            joint.SetAllMotions(ConfigurableJointMotion.Limited);
            joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(200f, 5f, float.MaxValue);
            var pieceLook = piece.AddComponent<ShapeRenderer>();
            // Drawing slightly smaller than the collider leaves a thin line of 0.003 between
            // pieces.
            pieceLook.Size = collider.Size * 0.98f;
            // The cast avoids integer division, which would give 0 for every piece. The blend runs
            // from 0 to 39/40.
            pieceLook.Color = Color.Lerp(new Color(0.95f, 0.8f, 0.3f), new Color(0.5f, 0.85f, 0.4f), i / (float)PieceCount);
            // The list is kept from bottom to top; the drop volume relies on this to find the top
            // pieces at its end.
            director.Stack.Add(joint);
            below = body;
            belowHeight = PieceHeight;
        }

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        // LateUpdate follows with the camera only where this is set, so only the runner's
        // component moves it.
        director.CameraTransform = camera.Transform;
    }

    private static SceneObject Solid(string name, Vector3 position, Vector3 size, string layer, Color color)
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var look = obj.AddComponent<ShapeRenderer>();
        look.Size = size;
        look.Color = color;
        return obj;
    }
}
