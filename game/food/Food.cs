using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// One piece of a food stack: a body jointed to the piece below (or the runner's food pivot), with one food look.
/// Carried, its joint holds it in the swaying stack and it collides with nothing; loose, it is a free body any
/// runner can pick up again.
/// </summary>
public class Food : Component
{
    private const float PickUpDelay = 0.5f;

    /// <summary>The thinnest box a loose piece gets: thinner ones tunnel through the track.</summary>
    private const float MinThickness = 0.06f;

    [SerializeField]
    private Rigidbody _rigidbody = null!;

    [SerializeField]
    private ConfigurableJoint _configurableJoint = null!;

    [SerializeField]
    private Collider _collider = null!;

    public bool IsCanPickUp;

    private float _foodHeight = 0.15f;
    private float? _drag;
    private float _mass;
    private JointDrive _xDrive;
    private JointDrive _yDrive;
    private JointDrive _zDrive;
    private Vector3 _jointAxis;
    private FoodVisualPoolData? _foodVisualPoolData;
    private SceneObject? _foodVisual;
    private int _templateLayer = -1;
    private Tween _pickUpDelay;

    public Rigidbody Rigidbody => _rigidbody;

    public ConfigurableJoint Joint => _configurableJoint;

    public ConfigurableJoint ConfigurableJoint => _configurableJoint;

    public Collider Collider => _collider;

    public float FoodHeight => _foodHeight;

    public Character? Owner { get; set; }

    public FoodVisualPoolData? FoodVisualPoolData => _foodVisualPoolData;

    public SceneObject? FoodVisual => _foodVisual;

    /// <summary>In a stack: the joint is on and holds the piece on the one below.</summary>
    public bool IsCarried { get; private set; }

    /// <summary>Gives a fresh piece its look and joins it to the body below.</summary>
    public void Init(Rigidbody beforeRigbody, float previewSize, FoodVisualPoolData foodVisualPoolData, Character owner)
    {
        _foodVisualPoolData = foodVisualPoolData;
        _foodHeight = foodVisualPoolData.Height;
        FitCollider();
        SimplePool pool = foodVisualPoolData.Pool ?? throw new InvalidOperationException("Food looks have no pools before the food-visuals pool has started.");
        _foodVisual = pool.Get(Transform.Position);
        _foodVisual.Transform.SetParent(Transform, worldPositionStays: true);
        _foodVisual.Transform.LocalRotation = MathX.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        Connect(beforeRigbody, previewSize, owner);
    }

    /// <summary>Joins the piece to <paramref name="beforeRigbody"/>, <paramref name="previewSize"/> above its origin.</summary>
    public void Connect(Rigidbody beforeRigbody, float previewSize, Character owner)
    {
        Owner = owner;

        // Taken now: no second runner may take it in the same step.
        IsCanPickUp = false;
        _configurableJoint.ConnectedBody = beforeRigbody;
        _configurableJoint.ConnectedAnchor = MathX.Up * previewSize;
        _configurableJoint.Anchor = Vector3.Zero;
        _rigidbody.CenterOfMass = Vector3.Zero;
        _rigidbody.InertiaTensorRotation = Quaternion.Identity;
        _rigidbody.InertiaTensor = Vector3.One;
    }

    /// <summary>Switches the piece between carried (true) and loose (false).</summary>
    public void SetActiveJoint(bool active)
    {
        if (!active)
        {
            IsCanPickUp = false;
            _pickUpDelay = Tween.Delay(this, PickUpDelay, static f => f.IsCanPickUp = true, ignoreTimeScale: true);
        }

        if (_drag == null)
        {
            _drag = _rigidbody.Drag;
            _jointAxis = _configurableJoint.Axis;
            _mass = _rigidbody.Mass;
            _xDrive = _configurableJoint.XDrive;
            _yDrive = _configurableJoint.YDrive;
            _zDrive = _configurableJoint.ZDrive;
        }

        IsCarried = active;
        if (active && _templateLayer >= 0)
        {
            // A piece that once fell into a hole would otherwise keep that layer and drop through the next floor.
            SceneObject.Layer = _templateLayer;
        }

        _collider.Enabled = !active;
        _rigidbody.DetectCollisions = !active;
        _rigidbody.Mass = active ? _mass : 1f;
        _rigidbody.Drag = active ? _drag.Value : 0f;
        _configurableJoint.SetAllMotions(active ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Free);
        _configurableJoint.Axis = active ? _jointAxis : Vector3.Zero;
        var off = new JointDrive(0f, 0f, 0f);
        _configurableJoint.XDrive = active ? _xDrive : off;
        _configurableJoint.YDrive = active ? _yDrive : off;
        _configurableJoint.ZDrive = active ? _zDrive : off;
    }

    protected override void Awake() => _templateLayer = SceneObject.Layer;

    /// <summary>A loose piece lies on the track as thick as its look, not as thick as the template's box.</summary>
    private void FitCollider()
    {
        if (_collider is not BoxCollider box)
        {
            return;
        }

        float thickness = MathF.Max(MinThickness, _foodHeight);
        if (box.Size.Y != thickness)
        {
            box.Size = box.Size with { Y = thickness };
            box.Center = box.Center with { Y = thickness / 2f };
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Obstacle") && other.SceneObject.TryGetComponent(out Obstacle obstacle) && obstacle.ObstacleType == ObstacleType.Hole)
        {
            SceneObject.Layer = Layers.NameToLayer("InHole");
        }
    }

    protected override void OnDestroy() => _pickUpDelay.Kill();
}
