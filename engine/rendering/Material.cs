namespace Hearth;

/// <summary>A colour shared by every shape that uses it, plus named colour properties ("_Color" is the main one).</summary>
public sealed class Material : Asset
{
    public const string MainColor = "_Color";

    public Color Color = Color.White;

    public Dictionary<string, Color> Colors = new(StringComparer.Ordinal);

    public Color GetColor(string property) =>
        property == MainColor ? Color : Colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public void SetColor(string property, Color value)
    {
        if (property == MainColor)
        {
            Color = value;
        }
        else
        {
            Colors[property] = value;
        }
    }

    public bool HasProperty(string property) => property == MainColor || Colors.ContainsKey(property);
}
