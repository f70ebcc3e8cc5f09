namespace Hearth;

/// <summary>A callback stored in a tween slot: a plain action, or an action with the caller's state.</summary>
internal struct TweenCallback
{
    public Delegate? Action;
    public object? State;
    public StateInvoker? Invoker;

    public readonly bool IsSet => Action != null;

    public static TweenCallback Of(Action? action) => new() { Action = action };

    public static TweenCallback Of<T>(T state, Action<T>? action)
        where T : class => new() { Action = action, State = state, Invoker = TypedInvoker<T>.Instance };

    public readonly void Invoke()
    {
        if (Invoker != null)
        {
            Invoker.Invoke(Action!, State!);
        }
        else
        {
            ((Action)Action!)();
        }
    }
}
