using System.Numerics;

namespace Hearth;

/// <summary>Keyframed local bone rotations (and offsets) over a length of time; read from content or built in code.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, KeyInterpolation interpolation, IReadOnlyList<BoneTrack> tracks)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than zero seconds.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Interpolation = interpolation;
        Tracks = [.. tracks];
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again at its end; any other holds its last pose.</summary>
    public bool Loop { get; }

    public KeyInterpolation Interpolation { get; }

    public BoneTrack[] Tracks { get; }

    public BoneTrack? Track(string bone)
    {
        foreach (var track in Tracks)
        {
            if (track.Bone == bone)
            {
                return track;
            }
        }

        return null;
    }

    /// <summary>Clip time for a running time: wrapped for loops, clamped otherwise.</summary>
    public float WrapTime(float time)
    {
        if (Loop)
        {
            float t = time % Length;
            return t < 0f ? t + Length : t;
        }

        return Math.Clamp(time, 0f, Length);
    }

    public Quaternion SampleRotation(BoneTrack track, float time) =>
        track.SampleRotation(WrapTime(time), Length, Loop, Interpolation);

    public Vector3 SamplePosition(BoneTrack track, float time) =>
        track.SamplePosition(WrapTime(time), Length, Loop, Interpolation);
}
