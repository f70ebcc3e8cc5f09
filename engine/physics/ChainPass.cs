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

    /// <summary>
    /// Angular spring of the joint at <paramref name="index"/> (0 = base) of a chain of <paramref name="length"/>: from
    /// the top spring to the base spring along chains up to the reference length, and growing with the pieces a
    /// joint carries beyond that.
    /// </summary>
    public static float Frequency(ChainSettings settings, int index, int length)
    {
        length = Math.Max(1, length);
        int reference = Math.Max(2, settings.ReferenceLength);
        float alongFromTop = length > 1 ? 1f - ((float)index / (length - 1)) : 1f;
        float carried = (float)(length - 1 - index) / (reference - 1);
        float share = MathF.Max(alongFromTop, carried);
        if (share > 1f)
        {
            share = 1f + ((share - 1f) * settings.TallStiffening);
        }

        return settings.TopFrequency + ((settings.BaseFrequency - settings.TopFrequency) * share);
    }

    /// <summary>Copies a joint's settings (and its body's mass and centre of mass) into <paramref name="link"/>.</summary>
    public static void Read(ConfigurableJoint joint, ref ChainLink link)
    {
        Rigidbody body = joint.Body!;
        link.AnchorFromCentre = joint.Anchor - body.CenterOfMass;
        link.ConnectedAnchor = joint.ConnectedAnchor;
        link.Frame = joint.JointFrame;
        link.TargetRotation = joint.TargetRotation;
        link.TargetPosition = joint.TargetPosition;
        link.Mass = MathF.Max(1e-4f, body.Mass);
        link.XMotion = joint.XMotion;
        link.YMotion = joint.YMotion;
        link.ZMotion = joint.ZMotion;
        link.AngularXMotion = joint.AngularXMotion;
        link.AngularYMotion = joint.AngularYMotion;
        link.AngularZMotion = joint.AngularZMotion;
        link.XDrive = joint.XDrive;
        link.YDrive = joint.YDrive;
        link.ZDrive = joint.ZDrive;
        link.LinearLimit = MathF.Max(0f, joint.LinearLimit.Limit);
        link.LowTwist = joint.LowAngularXLimit.Limit * Deg;
        link.HighTwist = joint.HighAngularXLimit.Limit * Deg;
        link.SwingY = joint.AngularYLimit.Limit * Deg;
        link.SwingZ = joint.AngularZLimit.Limit * Deg;
    }

    /// <summary>
    /// Moves the jointed body (<paramref name="data"/>) to where the joint allows, given its parent's pose (origin of
    /// the parent's object and its rotation; zero and identity for a joint held by the world), and sets its velocities
    /// from the pose it had before the world step.
    /// </summary>
    public static void Solve(
        ref RigidBodyData data,
        in ChainLink link,
        Vector3 parentOrigin,
        Quaternion qp,
        Vector3 prePosition,
        Quaternion preRotation,
        float dt,
        float frequency,
        ChainSettings settings,
        out float force,
        out float torque)
    {
        Vector3 pc = data.Position;
        Quaternion qc = data.Orientation;
        Quaternion frame = link.Frame;
        Quaternion parentFrame = qp * frame;
        Vector3 anchorWorld = pc + Vector3.Transform(link.AnchorFromCentre, qc);
        Vector3 target = parentOrigin + Vector3.Transform(link.ConnectedAnchor, qp);

        // Linear: work in the parent's joint frame.
        Vector3 local = Vector3.Transform(anchorWorld - target, Quaternion.Conjugate(parentFrame));
        float mass = link.Mass;
        local.X = Axis(local.X, link.XMotion, link.XDrive, link.TargetPosition.X, mass, dt);
        local.Y = Axis(local.Y, link.YMotion, link.YDrive, link.TargetPosition.Y, mass, dt);
        local.Z = Axis(local.Z, link.ZMotion, link.ZDrive, link.TargetPosition.Z, mass, dt);
        local = LimitLinear(local, in link, settings.LinearSlop);
        Vector3 newAnchor = target + Vector3.Transform(local, parentFrame);
        Vector3 shift = newAnchor - anchorWorld;
        pc += shift;
        force = mass * shift.Length() / (dt * dt);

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
        Quaternion rest = link.TargetRotation;
        rel = Quaternion.Conjugate(rest) * rel;
        if (rel.W < 0f)
        {
            rel = -rel;
        }

        if (link.AnyAngularLimited && settings.YawFollow > 0f)
        {
            // A turn about the joint's secondary axis (a stack's own up) is the part of the lag that nobody sees as
            // sway; it follows the body below at once, so a stack turning with its runner turns as one.
            float length = MathF.Sqrt((rel.Y * rel.Y) + (rel.W * rel.W));
            if (length > 1e-9f)
            {
                var yaw = new Quaternion(0f, rel.Y / length, 0f, rel.W / length);
                Quaternion lean = rel * Quaternion.Conjugate(yaw);
                rel = lean * Quaternion.Slerp(yaw, Quaternion.Identity, settings.YawFollow);
            }
        }

        if (link.AnyAngularLimited && frequency > 0f)
        {
            float omega = 2f * MathF.PI * frequency * dt;
            float pull = omega * omega / (1f + (omega * omega));
            rel = Quaternion.Normalize(Quaternion.Slerp(rel, Quaternion.Identity, pull));
        }

        rel = LimitAngular(rel, in link);
        qc = Quaternion.Normalize(parentFrame * rest * rel * Quaternion.Conjugate(frame));
        torque = AngleBetween(before, qc) / (dt * dt);

        // Turn about the anchor, not the centre of mass, so the anchor stays where the linear part put it.
        pc = newAnchor - Vector3.Transform(link.AnchorFromCentre, qc);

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

    private static Vector3 LimitLinear(Vector3 local, in ChainLink joint, float slop)
    {
        bool lx = joint.XMotion == ConfigurableJointMotion.Limited;
        bool ly = joint.YMotion == ConfigurableJointMotion.Limited;
        bool lz = joint.ZMotion == ConfigurableJointMotion.Limited;
        if (!(lx || ly || lz))
        {
            return local;
        }

        float squared = (lx ? local.X * local.X : 0f) + (ly ? local.Y * local.Y : 0f) + (lz ? local.Z * local.Z : 0f);
        float limit = joint.LinearLimit + slop;
        if (squared <= limit * limit)
        {
            return local;
        }

        float scale = limit / MathF.Sqrt(squared);
        return new Vector3(lx ? local.X * scale : local.X, ly ? local.Y * scale : local.Y, lz ? local.Z * scale : local.Z);
    }

    private static Quaternion LimitAngular(Quaternion rel, in ChainLink joint)
    {
        // Twist about the primary axis (x), swing about y and z.
        var twist = new Quaternion(rel.X, 0f, 0f, rel.W);
        float twistLength = twist.Length();
        twist = twistLength > 1e-9f ? Quaternion.Multiply(twist, 1f / twistLength) : Quaternion.Identity;
        Quaternion swing = rel * Quaternion.Conjugate(twist);

        float twistAngle = 2f * MathF.Atan2(twist.X, twist.W);
        twistAngle = Clamp(twistAngle, joint.AngularXMotion, joint.LowTwist, joint.HighTwist);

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

        float ly = joint.SwingY;
        float lz = joint.SwingZ;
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
