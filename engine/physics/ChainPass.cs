using System.Numerics;
using Jitter2.Dynamics;

namespace Hearth;

/// <summary>
/// Position pass for one configurable joint, run after the world step with the connected body treated as fixed:
/// project the anchor (limits, drives, with a tilt that lags a dragged piece), spring the orientation toward the
/// parent's, clamp swing and twist, then derive the velocities from the corrected pose.
/// </summary>
internal static class ChainPass
{
    private const float Deg = MathF.PI / 180f;

    public static void Solve(ConfigurableJoint joint, float dt, float frequency, ChainSettings settings)
    {
        Rigidbody child = joint.Body!;
        ref RigidBodyData data = ref child.Body!.Data;
        Vector3 pc = data.Position;
        Quaternion qc = data.Orientation;
        Vector3 comC = child.CenterOfMass;

        Vector3 parentOrigin;
        Quaternion qp;
        Rigidbody? parent = joint.ConnectedBody;
        if (parent?.Body != null)
        {
            ref RigidBodyData pd = ref parent.Body.Data;
            qp = pd.Orientation;
            parentOrigin = (Vector3)pd.Position - Vector3.Transform(parent.CenterOfMass, qp);
        }
        else
        {
            qp = Quaternion.Identity;
            parentOrigin = Vector3.Zero;
        }

        Quaternion frame = joint.JointFrame;
        Quaternion parentFrame = qp * frame;
        Vector3 anchorWorld = pc + Vector3.Transform(joint.Anchor - comC, qc);
        Vector3 target = parentOrigin + Vector3.Transform(joint.ConnectedAnchor, qp);

        // Linear: work in the parent's joint frame.
        Vector3 local = Vector3.Transform(anchorWorld - target, Quaternion.Conjugate(parentFrame));
        float mass = MathF.Max(1e-4f, child.Mass);
        local.X = Axis(local.X, joint.XMotion, joint.XDrive, joint.TargetPosition.X, mass, dt);
        local.Y = Axis(local.Y, joint.YMotion, joint.YDrive, joint.TargetPosition.Y, mass, dt);
        local.Z = Axis(local.Z, joint.ZMotion, joint.ZDrive, joint.TargetPosition.Z, mass, dt);
        local = LimitLinear(local, joint, settings.LinearSlop);
        Vector3 newAnchor = target + Vector3.Transform(local, parentFrame);
        Vector3 shift = newAnchor - anchorWorld;
        pc += shift;
        joint.CurrentForce = mass * shift.Length() / (dt * dt);

        // A piece dragged sideways by its base tilts back before the spring rights it.
        Vector3 up = Vector3.Transform(Vector3.UnitY, qc);
        Vector3 across = shift - (Vector3.Dot(shift, up) * up);
        float acrossLength = across.Length();
        if (acrossLength > 1e-7f && settings.DragTilt > 0f)
        {
            Vector3 axis = Vector3.Cross(up, across) / acrossLength;
            float angle = -settings.DragTilt * MathF.Atan(acrossLength / MathF.Max(1e-3f, settings.TiltLever));
            qc = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle) * qc);
        }

        // Angular: the child's joint frame relative to the parent's.
        Quaternion before = qc;
        Quaternion rel = Quaternion.Conjugate(parentFrame) * qc * frame;
        Quaternion rest = joint.TargetRotation;
        rel = Quaternion.Conjugate(rest) * rel;
        if (rel.W < 0f)
        {
            rel = -rel;
        }

        bool anyLimited = joint.AngularXMotion != ConfigurableJointMotion.Free ||
                          joint.AngularYMotion != ConfigurableJointMotion.Free ||
                          joint.AngularZMotion != ConfigurableJointMotion.Free;
        if (anyLimited && frequency > 0f)
        {
            float omega = 2f * MathF.PI * frequency * dt;
            float pull = omega * omega / (1f + (omega * omega));
            rel = Quaternion.Normalize(Quaternion.Slerp(rel, Quaternion.Identity, pull));
        }

        rel = LimitAngular(rel, joint);
        qc = Quaternion.Normalize(parentFrame * rest * rel * Quaternion.Conjugate(frame));
        joint.CurrentTorque = AngleBetween(before, qc) / (dt * dt);

        // Turn about the anchor, not the centre of mass, so the anchor stays where the linear part put it.
        pc = newAnchor - Vector3.Transform(joint.Anchor - comC, qc);

        Vector3 prePosition = child.PreStepPosition;
        Quaternion preRotation = child.PreStepOrientation;
        Vector3 velocity = (pc - prePosition) / dt;
        Quaternion delta = qc * Quaternion.Conjugate(preRotation);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        Vector3 angular = new Vector3(delta.X, delta.Y, delta.Z) * (2f / dt) * (1f - settings.AngularDamping);
        data.Position = pc;
        data.Orientation = qc;
        data.Velocity = velocity;
        data.AngularVelocity = angular;
    }

    private static float Axis(float offset, ConfigurableJointMotion motion, JointDrive drive, float target, float mass, float dt)
    {
        if (motion == ConfigurableJointMotion.Locked)
        {
            return 0f;
        }

        if (drive.PositionSpring <= 0f && drive.PositionDamper <= 0f)
        {
            return offset;
        }

        // Implicit spring over one step; the drive may not pull harder than its maximum force.
        float x = offset - target;
        float k = ((drive.PositionSpring * dt * dt) + (drive.PositionDamper * dt)) / mass;
        float moved = x - (x / (1f + k));
        float most = drive.MaximumForce * dt * dt / mass;
        moved = Math.Clamp(moved, -most, most);
        return offset - moved;
    }

    private static Vector3 LimitLinear(Vector3 local, ConfigurableJoint joint, float slop)
    {
        bool lx = joint.XMotion == ConfigurableJointMotion.Limited;
        bool ly = joint.YMotion == ConfigurableJointMotion.Limited;
        bool lz = joint.ZMotion == ConfigurableJointMotion.Limited;
        if (!(lx || ly || lz))
        {
            return local;
        }

        float squared = (lx ? local.X * local.X : 0f) + (ly ? local.Y * local.Y : 0f) + (lz ? local.Z * local.Z : 0f);
        float limit = MathF.Max(0f, joint.LinearLimit.Limit) + slop;
        if (squared <= limit * limit)
        {
            return local;
        }

        float scale = limit / MathF.Sqrt(squared);
        return new Vector3(lx ? local.X * scale : local.X, ly ? local.Y * scale : local.Y, lz ? local.Z * scale : local.Z);
    }

    private static Quaternion LimitAngular(Quaternion rel, ConfigurableJoint joint)
    {
        // Twist about the primary axis (x), swing about y and z.
        var twist = new Quaternion(rel.X, 0f, 0f, rel.W);
        float twistLength = twist.Length();
        twist = twistLength > 1e-9f ? Quaternion.Multiply(twist, 1f / twistLength) : Quaternion.Identity;
        Quaternion swing = rel * Quaternion.Conjugate(twist);

        float twistAngle = 2f * MathF.Atan2(twist.X, twist.W);
        twistAngle = Clamp(twistAngle, joint.AngularXMotion, joint.LowAngularXLimit.Limit * Deg, joint.HighAngularXLimit.Limit * Deg);

        if (swing.W < 0f)
        {
            swing = -swing;
        }

        float sinHalf = MathF.Sqrt((swing.Y * swing.Y) + (swing.Z * swing.Z));
        float swingAngle = 2f * MathF.Atan2(sinHalf, swing.W);
        float sy = 0f;
        float sz = 0f;
        if (sinHalf > 1e-9f)
        {
            sy = swingAngle * swing.Y / sinHalf;
            sz = swingAngle * swing.Z / sinHalf;
        }

        float ly = joint.AngularYLimit.Limit * Deg;
        float lz = joint.AngularZLimit.Limit * Deg;
        sy = Clamp(sy, joint.AngularYMotion, -ly, ly);
        sz = Clamp(sz, joint.AngularZMotion, -lz, lz);

        float newSwing = MathF.Sqrt((sy * sy) + (sz * sz));
        Quaternion newSwingQ = newSwing > 1e-9f
            ? Quaternion.CreateFromAxisAngle(new Vector3(0f, sy / newSwing, sz / newSwing), newSwing)
            : Quaternion.Identity;
        return newSwingQ * Quaternion.CreateFromAxisAngle(Vector3.UnitX, twistAngle);
    }

    private static float Clamp(float angle, ConfigurableJointMotion motion, float low, float high) => motion switch
    {
        ConfigurableJointMotion.Locked => 0f,
        ConfigurableJointMotion.Limited => Math.Clamp(angle, MathF.Min(low, high), MathF.Max(low, high)),
        _ => angle,
    };

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return 2f * MathF.Acos(MathF.Min(1f, dot));
    }
}
