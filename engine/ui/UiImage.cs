using System.Numerics;

namespace Hearth;

/// <summary>A coloured rectangle or picture on a canvas, optionally showing only a filled part of itself.</summary>
public sealed class UiImage : UiGraphic
{
    [SerializeField]
    private FillMethod _fillMethod;

    [SerializeField]
    private FillOrigin _fillOrigin;

    [SerializeField]
    private bool _fillClockwise = true;

    [SerializeField]
    private float _fillAmount = 1f;

    [SerializeField]
    private bool _preserveAspect;

    [SerializeField]
    private bool _sliced = true;

    /// <summary>A picture named in a content file (see <see cref="SpriteLibrary"/>); applied when the image wakes.</summary>
    [SerializeField]
    private string _sprite = string.Empty;

    /// <summary>The picture; none draws a plain coloured rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>0..1; values outside are held at the nearest end.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Draws a sprite with a border as nine slices (corners unstretched).</summary>
    public bool Sliced
    {
        get => _sliced;
        set => _sliced = value;
    }

    /// <summary>The rectangle the picture covers on screen: the element's, or a fitted one when keeping the aspect.</summary>
    public UiRect DrawRect
    {
        get
        {
            UiRect r = RectTransform.ScreenRect;
            if (!_preserveAspect || Sprite is not { Width: > 0, Height: > 0 } s)
            {
                return r;
            }

            float scale = MathF.Min(r.Width / s.Width, r.Height / s.Height);
            var size = new Vector2(s.Width * scale, s.Height * scale);
            Vector2 c = r.Center;
            return new UiRect(c.X - (size.X * 0.5f), c.Y - (size.Y * 0.5f), size.X, size.Y);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (_sprite.Length > 0 && Sprite == null)
        {
            Sprite = SpriteLibrary.Get(_sprite);
        }
    }
}
