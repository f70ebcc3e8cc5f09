using System.Numerics;
using Hearth;

/// <summary>Switches a runner's model between the animated pose and a ragdoll, and finds its bones.</summary>
public class RagdollController : Component
{
    [SerializeField]
    private Animator? _animator;

    private readonly List<Rigidbody> _ragdolls = [];
    private Ragdoll? _ragdoll;
    private bool _started;

    public IReadOnlyList<Rigidbody> Ragdolls => _ragdolls;

    public bool IsActive { get; private set; }

    public void Bind(Animator animator) => _animator = animator;

    /// <summary>The first-frame set-up, run once; it must come before the runner's first reset.</summary>
    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _ragdolls.Clear();
        SceneObject.GetComponentsInChildren(_ragdolls);
        _ragdoll = SceneObject.GetComponentInChildren<Ragdoll>();
        SetActiveRagdoll(false, Layers.NameToLayer("Player"));
    }

    public void SetActiveRagdoll(bool active, int setLayer)
    {
        IsActive = active;
        if (_animator != null)
        {
            _animator.Enabled = !active;
        }

        // The rig's own switch also rests the bones between its bodies, so its joints sit where they were measured.
        _ragdoll?.SetActive(active, setLayer);
        foreach (Rigidbody body in _ragdolls)
        {
            body.SceneObject.Layer = setLayer;
            body.DetectCollisions = active;
            body.IsKinematic = !active;
            if (active)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Position = body.Transform.Position;
                body.Rotation = body.Transform.Rotation;
            }
        }
    }

    /// <summary>The transform of a humanoid bone, or none.</summary>
    public Transform? GetBone(HumanBone bone) => _animator?.GetBoneTransform(bone);

    protected override void Start() => EnsureStarted();
}
