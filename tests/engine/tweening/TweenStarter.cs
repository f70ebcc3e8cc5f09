using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>Starts a linear 0-to-1 tween of 0.25 s from its first-frame hook.</summary>
public sealed class TweenStarter : Component
{
    public Box Box { get; } = new();

    public Tween Handle { get; private set; }

    protected internal override void Start() =>
        Handle = Tween.To(Box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f).SetEase(Ease.Linear);
}
