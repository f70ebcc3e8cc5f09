namespace Tamsel;

/// <summary>Strength of an impact feedback.</summary>
public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
