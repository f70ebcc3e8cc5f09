namespace Hearth;

public enum HatStyle
{
    None,
    Chef,
    Cap,
    Beanie,
}
