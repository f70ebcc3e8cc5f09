namespace Hearth;

/// <summary>
/// Colours shared by every shape (and camera background) that uses this asset: change one and all of them change on
/// the next drawn frame. Content: content/assets/NAME.json as
/// { "type": "Material", "fields": { "_color": "#RRGGBB", "_colors": { "_BgColor1": "#RRGGBB", "_BgColor3": [r, g, b, a] } } }.
/// </summary>
/// <remarks>
/// One asset name gives one instance per host: templates that name it and <see cref="Resources.Load{T}"/> all get the
/// same object, and copies of scene objects keep pointing at it. <see cref="Asset.Instantiate{T}"/> makes a separate one.
/// </remarks>
public sealed class Material : Asset
{
    /// <summary>The property name of the main colour, <see cref="Color"/>.</summary>
    public const string MainColor = "_Color";

    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private MaterialColor[] _colors = [];

    /// <summary>The main colour ("_Color"); a shape using the material is drawn in this times its own colour.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                Version++;
            }
        }
    }

    /// <summary>Bumped whenever a colour actually changes.</summary>
    public int Version { get; private set; }

    /// <summary>The colour of a property; black for a property the material does not have (see <see cref="HasProperty"/>).</summary>
    public Color GetColor(string property)
    {
        if (property == MainColor)
        {
            return _color;
        }

        int i = IndexOf(property);
        return i < 0 ? Color.Black : _colors[i].Value;
    }

    /// <summary>Sets a colour property, adding it when the material does not have it yet.</summary>
    public void SetColor(string property, Color value)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == MainColor)
        {
            Color = value;
            return;
        }

        int i = IndexOf(property);
        if (i < 0)
        {
            Array.Resize(ref _colors, _colors.Length + 1);
            _colors[^1] = new MaterialColor(property, value);
            Version++;
        }
        else if (_colors[i].Value != value)
        {
            _colors[i].Value = value;
            Version++;
        }
    }

    public bool HasProperty(string property) => property == MainColor || IndexOf(property) >= 0;

    private int IndexOf(string property)
    {
        for (int i = 0; i < _colors.Length; i++)
        {
            if (string.Equals(_colors[i].Name, property, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
