namespace Tests.Engine.Tweening;

/// <summary>A plain value holder that tweens drive through getters and setters.</summary>
public sealed class Box
{
    public Box(float value = 0f) => Value = value;

    public float Value { get; set; }

    public int Calls { get; set; }
}
