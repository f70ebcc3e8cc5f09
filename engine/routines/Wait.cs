namespace Hearth;

/// <summary>
/// The waits a stepped routine can yield. Yielding null waits one frame; yielding another routine or an
/// <see cref="System.Collections.IEnumerator"/> waits for it (a nested enumerator runs at once); yielding a
/// <see cref="SceneLoadOperation"/> waits until the scene is active.
/// </summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static readonly WaitForFixedStep FixedStep = new();

    public static object? Frame => null;

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
