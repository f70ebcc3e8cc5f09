namespace Hearth;

/// <summary>
/// Colours and proportions of a cartoon runner, dressed onto its skeleton by <see cref="RunnerBuilder"/>. A settings
/// asset, so skins can live in content/assets/ as { "type": "RunnerLook", "fields": { ... } }.
/// </summary>
public sealed class RunnerLook : Asset
{
    public Color Skin = Color.FromHex("#F6C9A4");
    public Color Hair = Color.FromHex("#5A3A29");
    public Color Shirt = Color.FromHex("#3D7DD8");

    /// <summary>What is printed on the shirt, in <see cref="PatternColor"/>.</summary>
    public ShirtPattern Pattern = ShirtPattern.None;

    public Color PatternColor = Color.FromHex("#FFFFFF");
    public Color Pants = Color.FromHex("#2F3B52");
    public Color Shoes = Color.FromHex("#E94F37");
    public Color Soles = Color.FromHex("#F4F1EA");
    public Color Gloves = Color.FromHex("#FFFFFF");
    public Color Eyes = Color.FromHex("#1E1B22");
    public Color Cheeks = Color.FromHex("#F29A9A");

    /// <summary>Apron over the belly; fully transparent for none.</summary>
    public Color Apron = Color.Clear;

    public HatStyle Hat = HatStyle.Chef;
    public Color HatColor = Color.FromHex("#FFFFFF");

    /// <summary>Overall size; 1 is about two units tall with the hat.</summary>
    public float Scale = 1f;

    /// <summary>Head size against the standard big cartoon head.</summary>
    public float HeadSize = 1f;

    /// <summary>Belly and chest width.</summary>
    public float BodyWidth = 1f;

    /// <summary>Leg length.</summary>
    public float LegLength = 1f;
}
