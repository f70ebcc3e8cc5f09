/*
 * Holds one bone's keyframes and works out its rotation or position offset at a given clip time.
 * The constructor checks key order, aligns quaternion signs and copies the key times into plain
 * arrays. Both sample methods then ask Segment for the surrounding keys and a fraction, and blend
 * them linearly, eased or along a cubic. Cubic sampling reads coefficient tables that are built on
 * first use and kept, so keys must not change after construction.
 */
using System.Numerics;

namespace Hearth;

/// <summary>The keys of one bone in a clip: local rotations, and optionally offsets from the rest position.</summary>
public sealed class BoneTrack
{
    /// <summary>
    /// Keeps the caller's arrays instead of copying them, and the sign flips below are written into
    /// the rotation array. Equal times are accepted and make the pose jump; a falling time throws.
    /// </summary>
    public BoneTrack(string bone, RotationKey[] rotations, PositionKey[]? positions = null)
    {
        Bone = bone;
        Rotations = rotations;
        Positions = positions ?? [];
        _rotationTimes = new float[Rotations.Length];
        _positionTimes = new float[Positions.Length];
        for (int i = 1; i < Rotations.Length; i++)
        {
            if (Rotations[i].Time < Rotations[i - 1].Time)
            {
                throw new ArgumentException($"Rotation keys of '{bone}' are not in time order.", nameof(rotations));
            }

            // Neighbouring keys on the same hemisphere, so every segment turns the short way.
            if (Quaternion.Dot(Rotations[i].Value, Rotations[i - 1].Value) < 0f)
            {
                // Negating a quaternion leaves its rotation unchanged. Each key is compared with a
                // predecessor that is already aligned, so the signs carry on along the whole
                // track.
                Rotations[i] = Rotations[i] with { Value = -Rotations[i].Value };
            }
        }

        for (int i = 1; i < Positions.Length; i++)
        {
            if (Positions[i].Time < Positions[i - 1].Time)
            {
                throw new ArgumentException($"Position keys of '{bone}' are not in time order.", nameof(positions));
            }
        }

        for (int i = 0; i < Rotations.Length; i++)
        {
            _rotationTimes[i] = Rotations[i].Time;
        }

        for (int i = 0; i < Positions.Length; i++)
        {
            _positionTimes[i] = Positions[i].Time;
        }
    }

    private readonly float[] _rotationTimes;
    private readonly float[] _positionTimes;
    /// <summary>
    /// Four coefficients per key, null until the first cubic sample of that kind and loop mode.
    /// </summary>
    private Vector4[]? _rotationCurve;
    private Vector4[]? _loopRotationCurve;
    private Vector4[]? _positionCurve;
    private Vector4[]? _loopPositionCurve;

    public string Bone { get; }

    public RotationKey[] Rotations { get; }

    public PositionKey[] Positions { get; }

    /// <summary>
    /// Must be true before SampleRotation is called, since Segment reads the first key time without
    /// checking for an empty track.
    /// </summary>
    public bool HasRotation => Rotations.Length > 0;

    public bool HasPosition => Positions.Length > 0;

    internal Quaternion SampleRotation(float time, float length, bool loop, KeyInterpolation mode)
    {
        var keys = Rotations;
        Segment(_rotationTimes, time, length, loop, out int a, out int b, out float t);
        // Equal indices mean there is nothing to blend: a single key, or a time held at one end.
        if (a == b)
        {
            return keys[a].Value;
        }

        if (mode == KeyInterpolation.Cubic)
        {
            Vector4 v = Evaluate(RotationCurve(loop), a, t);
            // The polynomial blends the four components separately, which does not keep unit
            // length.
            return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        }

        Quaternion qa = keys[a].Value, qb = keys[b].Value;
        // The constructor aligned neighbours only, so the wrap from the last key to the first can
        // still have opposite signs.
        if (Quaternion.Dot(qa, qb) < 0f)
        {
            qb = -qb;
        }

        return Quaternion.Slerp(qa, qb, mode == KeyInterpolation.Ease ? Ease(t) : t);
    }

    internal Vector3 SamplePosition(float time, float length, bool loop, KeyInterpolation mode)
    {
        var keys = Positions;
        Segment(_positionTimes, time, length, loop, out int a, out int b, out float t);
        if (a == b)
        {
            return keys[a].Value;
        }

        switch (mode)
        {
            case KeyInterpolation.Ease:
                return Vector3.Lerp(keys[a].Value, keys[b].Value, Ease(t));
            case KeyInterpolation.Cubic:
            {
                Vector4 v = Evaluate(PositionCurve(loop), a, t);
                return new Vector3(v.X, v.Y, v.Z);
            }

            default:
                return Vector3.Lerp(keys[a].Value, keys[b].Value, t);
        }
    }

    /// <summary>The two keys around <paramref name="time"/> and the fraction between them; a loop wraps from the last key to the first.</summary>
    private static void Segment(float[] keyTime, float time, float length, bool loop, out int a, out int b, out float t)
    {
        int count = keyTime.Length;
        t = 0f;
        if (count == 1 || (time <= keyTime[0] && !loop))
        {
            a = b = 0;
            return;
        }

        float last = keyTime[count - 1];
        if (time >= last)
        {
            // Without a loop, or with no time left after the last key, the last key holds.
            if (!loop || length <= last)
            {
                a = b = count - 1;
                return;
            }

            // Between the last key and the end of the loop, heading for the first key again.
            a = count - 1;
            b = 0;
            // The wrap segment joins the tail after the last key to the lead-in before the first.
            // With keys at 0.2 and 0.8 and length 1, the span is 0.4: time 0.9 gives t = 0.25
            // here, and time 0.1 gives 0.75 in the branch below.
            float span = (length - last) + keyTime[0];
            t = span <= 0f ? 0f : (time - last) / span;
            return;
        }

        if (time < keyTime[0])
        {
            // Looping, before the first key: still on the wrap-around segment.
            a = count - 1;
            b = 0;
            float span = (length - last) + keyTime[0];
            t = span <= 0f ? 1f : (time + (length - last)) / span;
            return;
        }

        // Binary search that keeps keyTime[lo] <= time < keyTime[hi]. Among equal times the later
        // key wins: with keys at 0, 0.5, 0.5 and 1, time 0.5 gives a = 2, b = 3 and t = 0.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keyTime[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        a = lo;
        b = hi;
        float d = keyTime[b] - keyTime[a];
        t = d <= 0f ? 1f : (time - keyTime[a]) / d;
    }

    /// <summary>
    /// Outer neighbour of a segment. At the ends a loop wraps round, while a one-shot clip repeats
    /// its end key.
    /// </summary>
    private static int Before(int i, int count, bool loop) => i > 0 ? i - 1 : (loop ? count - 1 : 0);

    private static int After(int i, int count, bool loop) => i < count - 1 ? i + 1 : (loop ? 0 : count - 1);

    /// <summary>
    /// Slope is zero at 0 and 1, so motion rests at each key; 0.25 becomes about 0.156.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - (2f * t));

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    // The Catmull-Rom polynomial of each segment depends on its four keys only, so its coefficients are worked out
    // once (per loop mode: the end segments' outer keys differ) and each sample only weighs them by its fraction.
    private Vector4[] RotationCurve(bool loop)
    {
        // The local is a reference to the cache field, so assigning it below also stores the table
        // for later calls.
        ref Vector4[]? curve = ref loop ? ref _loopRotationCurve : ref _rotationCurve;
        if (curve != null)
        {
            return curve;
        }

        var keys = Rotations;
        int count = keys.Length;
        curve = new Vector4[count * 4];
        for (int a = 0; a < count; a++)
        {
            // The last entry is the wrap segment, which Segment selects only for loops.
            int b = a < count - 1 ? a + 1 : 0;
            Quaternion qa = keys[a].Value, qb = keys[b].Value;
            if (Quaternion.Dot(qa, qb) < 0f)
            {
                qb = -qb;
            }

            Quaternion q0 = keys[Before(a, count, loop)].Value;
            Quaternion q3 = keys[After(b, count, loop)].Value;
            // Outer keys are aligned to the inner key beside them, after qb has its final sign;
            // mixed signs would bend the curve the long way round.
            if (Quaternion.Dot(q0, qa) < 0f)
            {
                q0 = -q0;
            }

            if (Quaternion.Dot(q3, qb) < 0f)
            {
                q3 = -q3;
            }

            Coefficients(AsVector(q0), AsVector(qa), AsVector(qb), AsVector(q3), curve.AsSpan(a * 4, 4));
        }

        return curve;
    }

    private Vector4[] PositionCurve(bool loop)
    {
        ref Vector4[]? curve = ref loop ? ref _loopPositionCurve : ref _positionCurve;
        if (curve != null)
        {
            return curve;
        }

        var keys = Positions;
        int count = keys.Length;
        curve = new Vector4[count * 4];
        for (int a = 0; a < count; a++)
        {
            int b = a < count - 1 ? a + 1 : 0;
            Vector3 p0 = keys[Before(a, count, loop)].Value;
            Vector3 p3 = keys[After(b, count, loop)].Value;
            Coefficients(new Vector4(p0, 0), new Vector4(keys[a].Value, 0), new Vector4(keys[b].Value, 0), new Vector4(p3, 0), curve.AsSpan(a * 4, 4));
        }

        return curve;
    }

    private static void Coefficients(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, Span<Vector4> c)
    {
        // These are twice the real coefficients; Evaluate halves the sum. At t = 0 that leaves p1,
        // and at t = 1 it leaves p2, so the curve passes through the keys.
        c[0] = 2f * p1;
        c[1] = p2 - p0;
        c[2] = (2f * p0) - (5f * p1) + (4f * p2) - p3;
        c[3] = (3f * p1) - p0 - (3f * p2) + p3;
    }

    private static Vector4 Evaluate(Vector4[] curve, int segment, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        int i = segment * 4;
        return 0.5f * (curve[i] + (curve[i + 1] * t) + (curve[i + 2] * t2) + (curve[i + 3] * t3));
    }
}
