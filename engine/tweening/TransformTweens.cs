using System.Numerics;

namespace Hearth;

/// <summary>Tweens of a transform's position, rotation and scale, punches and paths; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TweenKind.Position, new Vector4(endValue, 0), duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector4(endValue, 0), duration);

    public static Tween TweenPositionX(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.PositionAxis, 0, endValue, duration);

    public static Tween TweenPositionY(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.PositionAxis, 1, endValue, duration);

    public static Tween TweenPositionZ(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.PositionAxis, 2, endValue, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, endValue, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, endValue, duration);

    public static Tween TweenLocalPositionZ(this Transform transform, float endValue, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 2, endValue, duration);

    /// <summary>Turns the world rotation to (or, with the add modes, by) Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, TweenKind.Rotation, eulerAngles, duration, mode);

    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, TweenKind.Rotation, MathX.ToEuler(endValue), duration, RotateMode.Shortest);

    /// <summary>Turns the local rotation to (or, with the add modes, by) Euler angles in degrees.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, TweenKind.LocalRotation, eulerAngles, duration, mode);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, MathX.ToEuler(endValue), duration, RotateMode.Shortest);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TweenKind.Scale, new Vector4(endValue, 0), duration);

    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it was (shape in
    /// <see cref="PunchWave"/>): <paramref name="vibrato"/> swings per second, <paramref name="elasticity"/> 0..1 how
    /// far each swing goes past the rest value. Runs linear unless given an ease.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local position by <paramref name="punch"/> and lets it swing back.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Moves the world position along a path that starts where the object is (when the tween starts) and runs
    /// through <paramref name="waypoints"/>. The eased progress is the distance travelled, measured on
    /// <paramref name="resolution"/> samples per segment. Add <see cref="TweenSettings.SetLookAlongPath{T}"/> to turn
    /// the object along the way (<paramref name="mode"/> says how).
    /// </summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Path(transform, TweenKind.Path, waypoints, duration, type, mode, resolution);

    /// <summary>As <see cref="TweenPath"/>, in the parent's space.</summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Path(transform, TweenKind.LocalPath, waypoints, duration, type, mode, resolution);

    /// <summary>Kills the tweens of this transform (and of its scene object).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => TweenSystem.Of().KillAll(transform, complete);

    public static int KillTweens(this SceneObject sceneObject, bool complete = false) => TweenSystem.Of().KillAll(sceneObject, complete);

    private static Tween Make(Transform transform, TweenKind kind, Vector4 argument, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Tween t = Tween.Make(kind, duration, transform, out TweenSystem system);
        ref TweenData d = ref system.Slot(t.Slot);
        d.Transform = transform;
        d.Argument = argument;
        return t;
    }

    private static Tween Axis(Transform transform, TweenKind kind, int axis, float endValue, float duration)
    {
        Tween t = Make(transform, kind, new Vector4(endValue, 0, 0, 0), duration);
        t.System!.Slot(t.Slot).Axis = axis;
        return t;
    }

    private static Tween Rotation(Transform transform, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        Tween t = Make(transform, kind, new Vector4(euler, 0), duration);
        t.System!.Slot(t.Slot).RotateMode = mode;
        return t;
    }

    private static Tween Punch(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Tween t = Make(transform, kind, new Vector4(punch, 0), duration);
        ref TweenData d = ref t.System!.Slot(t.Slot);
        d.Vibrato = Math.Max(0, vibrato);
        d.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    private static Tween Path(Transform transform, TweenKind kind, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, PathMode mode, int resolution)
    {
        Tween t = Make(transform, kind, default, duration);
        t.System!.SetPath(t.Slot, waypoints);
        ref TweenData d = ref t.System.Slot(t.Slot);
        d.PathType = type;
        d.PathMode = mode;
        d.PathResolution = Math.Max(1, resolution);
        return t;
    }
}
