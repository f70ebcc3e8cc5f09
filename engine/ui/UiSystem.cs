using System.Numerics;

namespace Hearth;

/// <summary>
/// Lays out every canvas (rectangles, page-group alpha and switches, draw order) and routes the primary pointer
/// to buttons and drag areas. Runs right after input is sampled, so click handlers run before the frame's
/// every-frame hooks; the renderer lays out again just before drawing to catch this frame's moves.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<WorldLabel> _labels = [];
    private readonly List<UiGraphic> _graphics = [];

    // Bumped by every change the transforms do not show: a rect's or group's settings, a canvas's, an interface
    // component switched on or off or destroyed. Shared by all engines; a bump from another only costs a layout.
    private static int s_inputsStamp;

    // What the last whole layout saw: every transform it placed (a canvas, or an element with the parent rect it
    // was placed in), with its version, and the stamps and screen around it.
    private readonly List<Transform> _laidTransforms = new(64);
    private RectTransform?[] _laidRects = new RectTransform?[64];
    private UiRect[] _laidParentRects = new UiRect[64];
    private int[] _laidVersions = new int[64];
    private bool _laidValid;
    private int _laidInputsStamp;
    private int _laidParentsStamp;
    private int _laidWidth;
    private int _laidHeight;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _dragging;

    /// <summary>After input (-100) and audio (-90).</summary>
    public override int Order => -80;

    /// <summary>Every drawn graphic of the enabled canvases, back to front (from the last layout).</summary>
    public IReadOnlyList<UiGraphic> Graphics => _graphics;

    /// <summary>World labels, far to near (from the last layout).</summary>
    public IReadOnlyList<WorldLabel> Labels => _labels;

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    public UiInteractive? Hovered { get; private set; }

    public UiInteractive? Pressed { get; private set; }

    /// <summary>The pointer is over a graphic that catches it; game code can ignore such presses.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>A press began on the interface and has not ended.</summary>
    public bool PressOnUi { get; private set; }

    public static UiSystem Of() => EngineHost.Require().GetOrAddSystem<UiSystem>();

    public override void PollInput()
    {
        Layout();
        Dispatch(Input.PointerPosition, Input.PointerPressed, Input.PointerHeld, Input.PointerReleased);
    }

    /// <summary>
    /// Recomputes rectangles, group states and the draw order for the current screen size. While no setting,
    /// switch, parent or screen size has changed since the last whole layout, that one stands: only elements whose
    /// transforms moved are placed again, and the world labels follow their objects.
    /// </summary>
    public void Layout()
    {
        if (!KeepLastLayout())
        {
            SortCanvases();
            _graphics.Clear();
            _laidTransforms.Clear();
            Array.Clear(_laidRects);
            for (int i = 0; i < _canvases.Count; i++)
            {
                UiCanvas canvas = _canvases[i];
                canvas.ApplyScreen(Screen.Width, Screen.Height);
                RememberPlaced(canvas.Transform, null, default);
                Visit(canvas.SceneObject, canvas.RectTransform.Rect, 1f, true, true, root: true);
            }

            RememberLayout();
        }

        if (_labels.Count > 0)
        {
            Camera? main = Camera.Main;
            for (int i = 0; i < _labels.Count; i++)
            {
                _labels[i].Project(main);
            }

            SortLabels();
        }
    }

    internal static void LayoutInputsChanged() => s_inputsStamp++;

    /// <summary>The top-most graphic at a screen point that catches the pointer.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            UiGraphic g = _graphics[i];
            if (g.CatchesPointer && g.RectTransform.ScreenRect.Contains(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        _canvases.Add(canvas);
        LayoutInputsChanged();
    }

    internal void RemoveCanvas(UiCanvas canvas)
    {
        _canvases.Remove(canvas);
        LayoutInputsChanged();
    }

    internal void AddLabel(WorldLabel label) => _labels.Add(label);

    internal void RemoveLabel(WorldLabel label) => _labels.Remove(label);

    private void Visit(SceneObject obj, UiRect parentRect, float alpha, bool interactable, bool blocks, bool root)
    {
        // One walk over the components finds the first live one of each kind, as three look-ups by type would.
        RectTransform? rt = null;
        PageGroup? group = null;
        UiGraphic? graphic = null;
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (c is RectTransform r)
            {
                rt ??= r;
            }
            else if (c is PageGroup p)
            {
                group ??= p;
            }
            else if (c is UiGraphic g)
            {
                graphic ??= g;
            }
        }

        UiRect rect = parentRect;
        if (!root && rt != null)
        {
            rt.ApplyLayout(parentRect);
            rect = rt.Rect;
            RememberPlaced(obj.Transform, rt, parentRect);
        }

        if (group is { IsActiveAndEnabled: true })
        {
            if (group.IgnoreParentGroups)
            {
                alpha = 1f;
                interactable = true;
                blocks = true;
            }

            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksInput;
        }

        if (graphic is { IsActiveAndEnabled: true })
        {
            graphic.GroupAlpha = alpha;
            graphic.GroupInteractable = interactable;
            graphic.GroupBlocksInput = blocks;
            _graphics.Add(graphic);
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (child.ActiveInHierarchy)
            {
                Visit(child, rect, alpha, interactable, blocks, root: false);
            }
        }
    }

    private bool KeepLastLayout()
    {
        if (!_laidValid || _laidInputsStamp != s_inputsStamp || _laidParentsStamp != DrawnPose.SourceStamp
            || _laidWidth != Screen.Width || _laidHeight != Screen.Height)
        {
            return false;
        }

        // A version moves with any change of the transform or of one above it (a tween, a pop, a moved parent):
        // that moves the element on screen but changes no rect, group or draw order, so only it is placed again.
        // Elements come parent first, so a parent's new place reaches its children's versions before they are
        // looked at.
        List<Transform> laid = _laidTransforms;
        int[] versions = _laidVersions;
        bool moved = false;
        for (int i = 0; i < laid.Count; i++)
        {
            if (laid[i].Version != versions[i])
            {
                RectTransform? rect = _laidRects[i];
                if (rect == null)
                {
                    // A canvas itself moved: it is put back, which only a whole layout does.
                    return false;
                }

                rect.ApplyLayout(_laidParentRects[i]);
                moved = true;
            }
        }

        if (moved)
        {
            RememberVersions();
        }

        return true;
    }

    private void RememberPlaced(Transform transform, RectTransform? rect, UiRect parentRect)
    {
        int i = _laidTransforms.Count;
        if (i == _laidVersions.Length)
        {
            Array.Resize(ref _laidVersions, i * 2);
            Array.Resize(ref _laidRects, i * 2);
            Array.Resize(ref _laidParentRects, i * 2);
        }

        _laidTransforms.Add(transform);
        _laidRects[i] = rect;
        _laidParentRects[i] = parentRect;
    }

    private void RememberVersions()
    {
        for (int i = 0; i < _laidTransforms.Count; i++)
        {
            _laidVersions[i] = _laidTransforms[i].Version;
        }
    }

    private void RememberLayout()
    {
        RememberVersions();

        // Every change of a parent (a child added, moved or removed) moves the drawn-pose stamp too.
        _laidParentsStamp = DrawnPose.SourceStamp;
        _laidInputsStamp = s_inputsStamp;
        _laidWidth = Screen.Width;
        _laidHeight = Screen.Height;
        _laidValid = true;
    }

    private void Dispatch(Vector2 position, bool pressed, bool held, bool released)
    {
        UiGraphic? hit = HitTest(position);
        PointerOverUi = hit != null;
        UiInteractive? target = null;
        if (hit != null && hit.GroupInteractable && hit.SceneObject.GetComponentInParent<UiInteractive>() is { IsUsable: true } found)
        {
            target = found;
        }

        if (Hovered != null && (Hovered != target || !Usable(Hovered)))
        {
            UiInteractive left = Hovered;
            Hovered = null;
            left.IsHovered = false;
            left.PointerExited();
        }

        if (target != null && Hovered == null)
        {
            Hovered = target;
            target.IsHovered = true;
            target.PointerEntered();
        }

        if (Pressed != null && !Usable(Pressed))
        {
            CancelPress(position);
        }

        if (pressed)
        {
            PressOnUi = hit != null;
            _pressPosition = position;
            _lastPosition = position;
            _dragging = false;
            Pressed = target;
            if (target != null)
            {
                target.IsPressed = true;
                target.PointerDown(position);
            }
        }
        else if (held && Pressed is { WantsDrag: true } dragged)
        {
            if (!_dragging && Vector2.Distance(position, _pressPosition) > dragged.DragStartDistance)
            {
                _dragging = true;
                dragged.BeginDrag(position);
                _lastPosition = _pressPosition;
            }

            if (_dragging && position != _lastPosition && Pressed == dragged)
            {
                dragged.Drag(position, position - _lastPosition);
            }
        }

        if (released)
        {
            PressOnUi = false;
            if (Pressed != null)
            {
                UiInteractive up = Pressed;
                Pressed = null;
                up.IsPressed = false;
                up.PointerUp(position);
                if (_dragging)
                {
                    up.EndDrag(position);
                }
                else if (up == target)
                {
                    up.PointerClick(position);
                }
            }

            _dragging = false;
        }

        _lastPosition = position;
    }

    private static bool Usable(UiInteractive element)
    {
        if (!element.IsUsable)
        {
            return false;
        }

        PageGroup.Resolve(element.SceneObject, out _, out bool interactable, out _);
        return interactable;
    }

    private void CancelPress(Vector2 position)
    {
        UiInteractive gone = Pressed!;
        Pressed = null;
        gone.IsPressed = false;
        if (_dragging)
        {
            gone.EndDrag(position);
        }

        _dragging = false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            UiCanvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void SortLabels()
    {
        for (int i = 1; i < _labels.Count; i++)
        {
            WorldLabel l = _labels[i];
            int j = i - 1;
            while (j >= 0 && _labels[j].Depth < l.Depth)
            {
                _labels[j + 1] = _labels[j];
                j--;
            }

            _labels[j + 1] = l;
        }
    }
}
