using Hearth;

/// <summary>
/// Builds a runner's cartoon body when it is created: the engine's humanoid rig dressed in a look, under this
/// object, posed by the animator on this object, with a ragdoll on its bones.
/// </summary>
public class RunnerModel : Component
{
    [SerializeField]
    private RunnerLook? _look;

    /// <summary>The renderer skins are copied from; it is pointed at the rig built here.</summary>
    [SerializeField]
    private SkinnedMeshRenderer? _skinPattern;

    [SerializeField]
    private float _ragdollMass = 20f;

    public Skeleton Skeleton { get; private set; } = null!;

    public Ragdoll Ragdoll { get; private set; } = null!;

    public RunnerLook Look => _look ?? DefaultLook;

    private static RunnerLook DefaultLook { get; } = new();

    protected override void Awake()
    {
        Skeleton = RunnerBuilder.Build("Rig", Look, Transform);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Skeleton = Skeleton;
        }

        Ragdoll = RagdollBuilder.Build(Skeleton, Layers.NameToLayer("Player"), _ragdollMass);
        if (_skinPattern != null)
        {
            _skinPattern.Skeleton = Skeleton;
        }
    }
}
