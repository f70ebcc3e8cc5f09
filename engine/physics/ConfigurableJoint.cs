using System.Numerics;

namespace Hearth;

/// <summary>
/// A joint whose six axes (three linear, three angular, in the joint frame given by <see cref="Joint.Axis"/> and
/// <see cref="SecondaryAxis"/>) are each locked, limited or free, with position drives on the linear axes. Every
/// setting may change at run time. Chains of these joints (a stack of pieces, each jointed to the one below) are
/// solved from the base up by a position pass after each world step: the connected body leads, the jointed body
/// follows, so a tall chain stands and sways instead of sagging.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [SerializeField]
    private Vector3 _secondaryAxis = Vector3.UnitY;

    [SerializeField]
    private ConfigurableJointMotion _xMotion;

    [SerializeField]
    private ConfigurableJointMotion _yMotion;

    [SerializeField]
    private ConfigurableJointMotion _zMotion;

    [SerializeField]
    private ConfigurableJointMotion _angularXMotion;

    [SerializeField]
    private ConfigurableJointMotion _angularYMotion;

    [SerializeField]
    private ConfigurableJointMotion _angularZMotion;

    [SerializeField]
    private SoftJointLimit _linearLimit;

    [SerializeField]
    private SoftJointLimit _lowAngularXLimit = new(-20f);

    [SerializeField]
    private SoftJointLimit _highAngularXLimit = new(20f);

    [SerializeField]
    private SoftJointLimit _angularYLimit = new(20f);

    [SerializeField]
    private SoftJointLimit _angularZLimit = new(20f);

    [SerializeField]
    private JointDrive _xDrive = JointDrive.None;

    [SerializeField]
    private JointDrive _yDrive = JointDrive.None;

    [SerializeField]
    private JointDrive _zDrive = JointDrive.None;

    [SerializeField]
    private Vector3 _targetPosition;

    [SerializeField]
    private Quaternion _targetRotation = Quaternion.Identity;

    private Quaternion _frame;
    private Vector3 _frameAxis;
    private Vector3 _frameSecondary;
    private bool _frameKnown;

    public Vector3 SecondaryAxis { get => _secondaryAxis; set => Set(ref _secondaryAxis, value); }

    public ConfigurableJointMotion XMotion { get => _xMotion; set => Set(ref _xMotion, value); }

    public ConfigurableJointMotion YMotion { get => _yMotion; set => Set(ref _yMotion, value); }

    public ConfigurableJointMotion ZMotion { get => _zMotion; set => Set(ref _zMotion, value); }

    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => Set(ref _angularXMotion, value); }

    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => Set(ref _angularYMotion, value); }

    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => Set(ref _angularZMotion, value); }

    /// <summary>How far the anchor may move from the connected anchor along the limited linear axes.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set => Set(ref _linearLimit, value); }

    /// <summary>Lower twist limit about the primary axis, degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set => Set(ref _lowAngularXLimit, value); }

    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set => Set(ref _highAngularXLimit, value); }

    /// <summary>Swing limit about the secondary axis, degrees either way.</summary>
    public SoftJointLimit AngularYLimit { get => _angularYLimit; set => Set(ref _angularYLimit, value); }

    public SoftJointLimit AngularZLimit { get => _angularZLimit; set => Set(ref _angularZLimit, value); }

    public JointDrive XDrive { get => _xDrive; set => Set(ref _xDrive, value); }

    public JointDrive YDrive { get => _yDrive; set => Set(ref _yDrive, value); }

    public JointDrive ZDrive { get => _zDrive; set => Set(ref _zDrive, value); }

    /// <summary>Where the linear drives pull the anchor, in the joint frame.</summary>
    public Vector3 TargetPosition { get => _targetPosition; set => Set(ref _targetPosition, value); }

    /// <summary>The rest orientation of this body relative to the connected one, in the joint frame.</summary>
    public Quaternion TargetRotation { get => _targetRotation; set => Set(ref _targetRotation, Quaternion.Normalize(value)); }

    /// <summary>Sets all six motions at once.</summary>
    public void SetAllMotions(ConfigurableJointMotion motion)
    {
        _xMotion = _yMotion = _zMotion = motion;
        _angularXMotion = _angularYMotion = _angularZMotion = motion;
        Changed();
    }

    internal bool AllFree =>
        _xMotion == ConfigurableJointMotion.Free && _yMotion == ConfigurableJointMotion.Free && _zMotion == ConfigurableJointMotion.Free &&
        _angularXMotion == ConfigurableJointMotion.Free && _angularYMotion == ConfigurableJointMotion.Free && _angularZMotion == ConfigurableJointMotion.Free;

    /// <summary>Rotation from the joint frame to the object's local frame (x = primary axis, y = secondary).</summary>
    internal Quaternion JointFrame
    {
        get
        {
            Vector3 axis = Axis;
            if (axis != _frameAxis || _secondaryAxis != _frameSecondary || !_frameKnown)
            {
                _frame = FrameOf(axis, _secondaryAxis);
                _frameAxis = axis;
                _frameSecondary = _secondaryAxis;
                _frameKnown = true;
            }

            return _frame;
        }
    }

    internal int ChainIndex { get; set; }

    internal int ChainLength { get; set; }

    internal ConfigurableJoint? ChainRoot { get; set; }

    internal int Stamp { get; set; }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }

    private static Quaternion FrameOf(Vector3 primary, Vector3 secondary)
    {
        Vector3 x = primary.LengthSquared() > 1e-12f ? Vector3.Normalize(primary) : Vector3.UnitX;
        Vector3 y = secondary - (Vector3.Dot(secondary, x) * x);
        if (y.LengthSquared() < 1e-10f)
        {
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - (x.Y * x) : Vector3.UnitZ - (x.Z * x);
        }

        y = Vector3.Normalize(y);
        Vector3 z = Vector3.Cross(x, y);

        // Row-vector matrices: rows are the images of the unit axes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
