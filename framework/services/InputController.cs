using Hearth;

namespace Tamsel;

/// <summary>Turns the primary pointer into touched, held and released events.</summary>
/// <remarks>
/// The desktop has one pointer, so there is no multi-touch to switch off. Each raise boxes one copy of the record,
/// shared by that raise's handlers (the record cannot be changed through its interface); without handlers
/// nothing is allocated.
/// </remarks>
public class InputController : Component, IInputController
{
    private MouseData _mouseData;

    public static IInputController? Instance { get; set; }

    public IMouseData MouseData => _mouseData;

    public event Action<IMouseData>? OnMouseTouchedEvent;

    public event Action<IMouseData>? OnMouseHoldEvent;

    public event Action<IMouseData>? OnMouseReleasedEvent;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        _mouseData = Tamsel.MouseData.GetDefaultFromUpdate();
    }

    protected override void Update()
    {
        if (Input.PointerPressed)
        {
            _mouseData = Tamsel.MouseData.GetDefaultFromUpdate();
            OnMouseTouchedEvent?.Invoke(_mouseData);
        }

        if (Input.PointerHeld)
        {
            OnMouseHoldEvent?.Invoke(_mouseData);
            _mouseData = Tamsel.MouseData.Sampled(in _mouseData, Input.PointerPosition);
        }

        if (Input.PointerReleased)
        {
            OnMouseReleasedEvent?.Invoke(_mouseData);
            _mouseData = Tamsel.MouseData.GetDefaultFromUpdate();
        }
    }
}
