namespace SnackStack.App;

/// <summary>Which moving part of the stack demo a <see cref="StackDemoMotion"/> drives.</summary>
internal enum StackDemoMotionKind
{
    Runner,
    Tilt,
    Swing,
}
