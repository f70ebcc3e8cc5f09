/*
 * Drives three different objects with one component, chosen by Kind. FixedUpdate turns the
 * platform or bar, or steers the runner, through the Rigidbody that must be on the same object.
 * For the runner, LateUpdate then places the camera, and entering an obstacle trigger releases the
 * top of Stack.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>The demo's moving parts: the steered runner (and its camera), the tilting platform, the swinging bar.</summary>
internal sealed class StackDemoMotion : Component
{
    private float _x;

    /// <summary>
    /// Runner is the enum's zero value, so it applies when Kind is left unset.
    /// </summary>
    public StackDemoMotionKind Kind { get; set; }

    public List<ConfigurableJoint> Stack { get; } = [];

    public Transform? CameraTransform { get; set; }

    protected internal override void FixedUpdate()
    {
        float t = Time.FixedTime;
        switch (Kind)
        {
            case StackDemoMotionKind.Tilt:
                // Rocks 8 degrees either way, one full cycle in about 4.8 seconds.
                GetComponent<Rigidbody>()!.MoveRotation(MathX.Euler(0, 0, 8f * MathF.Sin(t * 1.3f)));
                break;
            case StackDemoMotionKind.Swing:
                GetComponent<Rigidbody>()!.MoveRotation(MathX.Euler(0, 0, 35f * MathF.Sin(t * 1.8f)));
                break;
            default:
                // Opposite keys held together cancel to 0.
                float steer = Application.IsHeadless
                    ? MathF.Sin(t * 1.7f)
                    : (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f);
                var body = GetComponent<Rigidbody>()!;
                // The aim is at most 0.1 to the side per step. The limit of 3.2 plus the capsule's
                // 0.4 radius stays within the track's half-width of 4.
                _x = Math.Clamp(Transform.Position.X + (steer * 0.1f), -3.2f, 3.2f);
                // An offset of 0.1 becomes a sideways speed of 2.5. Vertical speed is passed
                // through so gravity still acts, and forward motion stops at z = 128, before the
                // track ends at 130.
                body.Velocity = new Vector3((_x - Transform.Position.X) * 25f, body.Velocity.Y, Transform.Position.Z < 128f ? 6f : 0f);
                break;
        }
    }

    protected internal override void LateUpdate()
    {
        if (CameraTransform != null)
        {
            // The body moves in fixed steps; the interpolated position keeps the camera smooth
            // between them.
            Vector3 target = GetComponent<Rigidbody>()!.InterpolatedPosition;
            CameraTransform.Position = target + new Vector3(4.5f, 5.5f, -8f);
            CameraTransform.LookAt(target + new Vector3(0, 2.5f, 2f));
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Kind != StackDemoMotionKind.Runner || other.Tag != "Obstacle")
        {
            return;
        }

        // The volume knocks off the top ten pieces: free joints, colliders on, a little throw.
        for (int i = Math.Max(0, Stack.Count - 10); i < Stack.Count; i++)
        {
            ConfigurableJoint joint = Stack[i];
            joint.SetAllMotions(ConfigurableJointMotion.Free);
            joint.GetComponent<BoxCollider>()!.Enabled = true;
            joint.Body!.DetectCollisions = true;
            joint.Body.AddForce(new Vector3(GameRandom.Range(-1f, 1f), 1.5f, -1f), ForceMode.VelocityChange);
        }

        // Removed only after the loop, which indexes the list. A later trigger then takes the next
        // ten; with 4 left, it starts at 0 and removes 4.
        Stack.RemoveRange(Math.Max(0, Stack.Count - 10), Math.Min(10, Stack.Count));
    }
}
