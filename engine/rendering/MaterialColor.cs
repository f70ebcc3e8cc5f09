namespace Hearth;

/// <summary>One named colour property of a <see cref="Material"/> ("_BgColor1", ...).</summary>
[Serializable]
public struct MaterialColor
{
    public string Name;

    public Color Value;

    public MaterialColor(string name, Color value)
    {
        Name = name;
        Value = value;
    }
}
