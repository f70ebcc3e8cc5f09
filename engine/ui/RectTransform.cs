using System.Numerics;
using System.Runtime.InteropServices;

namespace Hearth;

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent, 0,0 top-left),
/// a pivot (fraction of the element), an offset of the pivot from the anchors and a size added to the anchors'
/// span. Layout writes the result into the object's transform, so under a canvas the transform's world position
/// is the pivot in screen pixels: moving the transform (a tween, a screen point) moves the element.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchoredPosition;

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    private Vector3 _writtenLocalPosition;
    private bool _written;
    private Vector3 _awakeLocalPosition;
    private bool _awake;

    // What the last layout was computed from: when none of it changed, its results still stand.
    private bool _laidOut;
    private UiRect _laidParentRect;
    private Vector2 _laidAnchorMin;
    private Vector2 _laidAnchorMax;
    private Vector2 _laidPivot;
    private Vector2 _laidAnchoredPosition;
    private Vector2 _laidSizeDelta;
    private Matrix4x4 _laidWorld;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptTransformMove();
            return _anchoredPosition;
        }

        set
        {
            AdoptTransformMove();
            _anchoredPosition = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Size beyond the anchors' span; with both anchors at one point this is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (from the last layout).</summary>
    public UiRect Rect { get; private set; }

    /// <summary>The element's rectangle in screen pixels (from the last layout).</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>The pivot in screen pixels; setting it moves the element there (e.g. to a world point's screen point).</summary>
    public Vector2 ScreenPosition
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value.X, value.Y, Transform.Position.Z);
    }

    /// <summary>Anchors at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Lays this element out inside a parent rectangle given relative to the parent's pivot.</summary>
    internal void ApplyLayout(UiRect parentRect)
    {
        AdoptTransformMove();
        if (_laidOut && SameInputs(parentRect))
        {
            Matrix4x4 world = Transform.LocalToWorldMatrix;
            if (!SameBits(world, _laidWorld))
            {
                _laidWorld = world;
                ScreenRect = ToScreen(Rect, world);
            }

            return;
        }

        Vector2 anchorLow = parentRect.PointAt(_anchorMin);
        Vector2 anchorHigh = parentRect.PointAt(_anchorMax);
        Vector2 size = (anchorHigh - anchorLow) + _sizeDelta;
        Vector2 reference = Vector2.Lerp(anchorLow, anchorHigh, _pivot);
        if (!_written && _awake)
        {
            // Moved before it was ever laid out (a pooled coin sent to a screen point as it wakes): it stays put.
            Vector3 now = Transform.LocalPosition;
            if (now.X != _awakeLocalPosition.X || now.Y != _awakeLocalPosition.Y)
            {
                _anchoredPosition = new Vector2(now.X, now.Y) - reference;
            }
        }

        Vector2 local = reference + _anchoredPosition;
        Rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        Vector3 current = Transform.LocalPosition;
        var wanted = new Vector3(local.X, local.Y, current.Z);
        if (current != wanted)
        {
            Transform.LocalPosition = wanted;
        }

        _writtenLocalPosition = wanted;
        _written = true;
        _laidWorld = Transform.LocalToWorldMatrix;
        ScreenRect = ToScreen(Rect, _laidWorld);
        _laidOut = true;
        _laidParentRect = parentRect;
        _laidAnchorMin = _anchorMin;
        _laidAnchorMax = _anchorMax;
        _laidPivot = _pivot;
        _laidAnchoredPosition = _anchoredPosition;
        _laidSizeDelta = _sizeDelta;
    }

    protected internal override void Awake()
    {
        _awakeLocalPosition = Transform.LocalPosition;
        _awake = true;
    }

    protected internal override void OnEnable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDisable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDestroy() => UiSystem.LayoutInputsChanged();

    /// <summary>The canvas root: its rectangle is the canvas, its pivot the top-left corner.</summary>
    internal void ApplyRoot(Vector2 canvasSize)
    {
        Rect = new UiRect(0f, 0f, canvasSize.X, canvasSize.Y);
        _pivot = Vector2.Zero;
        _writtenLocalPosition = Transform.LocalPosition;
        _written = true;
        _laidOut = false;
        ScreenRect = ToScreen(Rect, Transform.LocalToWorldMatrix);
    }

    private static UiRect ToScreen(UiRect local, Matrix4x4 world)
    {
        Vector3 a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), world);
        Vector3 b = Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), world);
        return UiRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    // Bit for bit, so a rect computed from the same numbers is the same rect, signed zeros included.
    private static bool SameBits(in Vector2 a, in Vector2 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Vector2>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Vector2>(in b)));

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    private bool SameInputs(UiRect parentRect) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<UiRect>(in parentRect)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<UiRect>(in _laidParentRect)))
        && SameBits(_anchorMin, _laidAnchorMin) && SameBits(_anchorMax, _laidAnchorMax) && SameBits(_pivot, _laidPivot)
        && SameBits(_anchoredPosition, _laidAnchoredPosition) && SameBits(_sizeDelta, _laidSizeDelta)
        && Transform.LocalPosition == _writtenLocalPosition;

    /// <summary>Someone moved the transform since the last layout: the move becomes part of the anchored offset.</summary>
    private void AdoptTransformMove()
    {
        if (!_written)
        {
            return;
        }

        Vector3 now = Transform.LocalPosition;
        if (now != _writtenLocalPosition)
        {
            _anchoredPosition += new Vector2(now.X - _writtenLocalPosition.X, now.Y - _writtenLocalPosition.Y);
            _writtenLocalPosition = now;
        }
    }
}
