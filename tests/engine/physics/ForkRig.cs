using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>
/// A fork as the track builds one: a kinematic body carrying a fixed joint, moved up and down by a looping tween on
/// its transform, with an optional box hanging on the joint.
/// </summary>
public sealed class ForkRig
{
    public static readonly Vector3 Rest = new(0, 3, 0);

    public ForkRig(float stroke = 2f, float strokeSeconds = 0.5f)
    {
        Fork = new SceneObject("Fork");
        Fork.Transform.Position = Rest;
        ForkBody = Fork.AddComponent<Rigidbody>();
        ForkBody.IsKinematic = true;
        Joint = Fork.AddComponent<FixedJoint>();
        if (stroke > 0f)
        {
            Fork.Transform.TweenLocalPosition(Rest + new Vector3(0, stroke, 0), strokeSeconds).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public SceneObject Fork { get; }

    public Rigidbody ForkBody { get; }

    public FixedJoint Joint { get; }

    /// <summary>A dynamic box below the fork, moved to <paramref name="hangAt"/> below it and hung on the joint.</summary>
    public Rigidbody Hang(string name, float mass = 1f, Vector3? hangAt = null)
    {
        var box = PhysicsScene.Box(name, Fork.Transform.Position + (hangAt ?? new Vector3(0, -0.6f, 0)), new Vector3(0.4f), body: true);
        var body = box.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        Joint.ConnectedBody = body;
        return body;
    }

    /// <summary>Where a hung body sits relative to the fork.</summary>
    public Vector3 OffsetOf(Rigidbody body) => body.Transform.Position - Fork.Transform.Position;
}
