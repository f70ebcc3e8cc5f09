namespace Enums;

/// <summary>One-shot animations of a runner; each name is also its animation trigger.</summary>
public enum CharacterAnimation
{
    Punch = 0,
}
