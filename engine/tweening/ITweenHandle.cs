namespace Hearth;

/// <summary>A tween or a sequence: the settings in <see cref="TweenSettings"/> work on both and return the same kind.</summary>
public interface ITweenHandle
{
    Tween Handle { get; }
}
