using System.Numerics;

namespace Bench;

/// <summary>The physics bench's course, shared by both sides so they step the same bodies along the same script.</summary>
internal static class PhysicsBenchTrack
{
    public const int Runners = 5;
    public const int Pieces = 50;
    public const int Obstacles = 30;
    public const int Volumes = 4;
    public const float PieceHeight = 0.15f;
    public const float Dt = 0.02f;

    public static readonly Vector3 PivotOffset = new(0, 0.6f, 0.5f);

    public static float Lane(int runner) => (runner - 2) * 3f;

    /// <summary>Forward at 7 u/s, swerving inside the lane.</summary>
    public static Vector3 RunnerVelocity(int runner, float time) =>
        new(MathF.Cos((time * 2.5f) + runner) * 2.5f, 0f, 7f);

    /// <summary>Where obstacle <paramref name="index"/> stands across the track at <paramref name="time"/>.</summary>
    public static float ObstacleX(int index, float time) => MathF.Sin((time * 1.5f) + index) * 3f;

    public static Vector3 ObstaclePosition(int index) => new(0, 0.5f, 10 + (index * 6));

    public static Vector3 VolumePosition(int index) => new(0, 0.5f, 20 + (index * 40));
}
