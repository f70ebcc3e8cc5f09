using System.Numerics;

namespace Hearth;

/// <summary>
/// Ties the body on this object to a connected body, or to the world when there is none. Anchors are in the local
/// frames of the two objects and are never recomputed by the engine.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField]
    private Rigidbody? _connectedBody;

    [SerializeField]
    private Vector3 _anchor;

    [SerializeField]
    private Vector3 _connectedAnchor;

    [SerializeField]
    private Vector3 _axis = Vector3.UnitX;

    [SerializeField]
    private float _breakForce = float.PositiveInfinity;

    [SerializeField]
    private float _breakTorque = float.PositiveInfinity;

    /// <summary>Raised once when the joint breaks; the joint is then removed.</summary>
    public event Action<Joint>? Broken;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>Where the joint sits, in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>Where the joint sits on the connected body, in its local frame (world position without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Changed();
        }
    }

    /// <summary>The primary axis of the joint in this object's local frame; zero falls back to x.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    public float BreakForce
    {
        get => _breakForce;
        set
        {
            _breakForce = value;
            World?.MarkChainsDirty();
        }
    }

    public float BreakTorque
    {
        get => _breakTorque;
        set
        {
            _breakTorque = value;
            World?.MarkChainsDirty();
        }
    }

    /// <summary>The body this joint moves: the <see cref="Rigidbody"/> on the same object.</summary>
    public Rigidbody? Body { get; private set; }

    /// <summary>The force the joint used in the last step (estimated for chain joints).</summary>
    public float CurrentForce { get; internal set; }

    public float CurrentTorque { get; internal set; }

    internal PhysicsWorld? World { get; set; }

    internal bool IsBroken { get; private set; }

    internal int Id { get; set; }

    internal void Break()
    {
        if (IsBroken)
        {
            return;
        }

        IsBroken = true;
        World?.RemoveJoint(this);
        Broken?.Invoke(this);
        SceneObject.Destroy(this);
    }

    /// <summary>The connected body is going away: keep the joint where it is, now held by the world.</summary>
    internal void DetachFromConnected()
    {
        if (_connectedBody == null)
        {
            return;
        }

        _connectedAnchor = _connectedBody.Transform.TransformPoint(_connectedAnchor);
        _connectedBody = null;
        Changed();
    }

    protected virtual void Changed() => World?.JointChanged(this);

    protected internal override void OnEnable()
    {
        Body = GetComponent<Rigidbody>();
        if (Body == null)
        {
            Log.Warning($"Physics: joint on '{Name}' has no Rigidbody on its object and does nothing.");
            return;
        }

        PhysicsWorld.Of().AddJoint(this);
    }

    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
