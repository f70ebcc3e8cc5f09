/*
 * Builds a tower of jointed pieces on a kinematic base for the stack tests, and measures it. The
 * constructor joins each piece to the body made just before it, so Pieces and Joints share indices
 * and run from bottom to top. The lean and height properties read live transforms, so they give
 * the state as of the latest step, and they need at least one piece.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>A kinematic base carrying pieces, each held to the one below by a configurable joint (as food is carried).</summary>
public sealed class FoodStackFixture
{
    public FoodStackFixture(int count, float height = 0.15f, float offset = 0f)
    {
        Height = height;
        Base = new SceneObject("Base");
        Base.Transform.Position = new Vector3(offset, 1f, 0);
        Base.AddComponent<Rigidbody>().IsKinematic = true;
        Path = Base.AddComponent<RunnerPath>();
        Path.Offset = offset;
        Rigidbody below = Base.GetComponent<Rigidbody>()!;
        float belowHeight = 0f;
        for (int i = 0; i < count; i++)
        {
            var piece = new SceneObject("Piece" + i) { Layer = Layers.NameToLayer("Food") };
            piece.Transform.Position = new Vector3(offset, 1f + (i * height), 0);
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, height, 0.5f);
            // Collider and collision detection both start off, so the joints alone hold the tower;
            // a test that wants pieces to land must turn both on.
            box.Enabled = false;
            var body = piece.AddComponent<Rigidbody>();
            body.DetectCollisions = false;
            body.InertiaTensor = Vector3.One;
            var joint = piece.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = below;
            // The first anchor is the base's own origin and later ones sit one height up the piece
            // below, so piece i rests at 1 + i * height, where it was placed.
            joint.ConnectedAnchor = new Vector3(0, belowHeight, 0);
            joint.SetAllMotions(ConfigurableJointMotion.Limited);
            joint.LinearLimit = new SoftJointLimit(0f);
            joint.XDrive = joint.ZDrive = new JointDrive(200f, 5f, float.MaxValue);
            joint.YDrive = new JointDrive(200f, 5f, float.MaxValue);
            Pieces.Add(body);
            Joints.Add(joint);
            below = body;
            belowHeight = height;
        }
    }

    public float Height { get; }

    public SceneObject Base { get; }

    public RunnerPath Path { get; }

    public List<Rigidbody> Pieces { get; } = [];

    public List<ConfigurableJoint> Joints { get; } = [];

    /// <summary>
    /// Piece 0 sits level with the base, so 50 pieces of 0.15 rest 49 * 0.15 = 7.35 high. TopRatio
    /// divides by this, so it needs two pieces or more.
    /// </summary>
    public float RestHeight => (Pieces.Count - 1) * Height;

    /// <summary>Height of the top piece above the base, over the rest height.</summary>
    public float TopRatio => (Pieces[^1].Transform.Position.Y - Base.Transform.Position.Y) / RestHeight;

    /// <summary>Sideways distance of the top piece from the base.</summary>
    public float TopLean
    {
        get
        {
            Vector3 d = Pieces[^1].Transform.Position - Base.Transform.Position;
            return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        }
    }
}
