using Hearth;

/// <summary>Builds the giant mouse of the finish under this object, posed by the animator on this object.</summary>
public class MouseModel : Component
{
    [SerializeField]
    private float _scale = 1f;

    public Skeleton Skeleton { get; private set; } = null!;

    protected override void Awake()
    {
        Skeleton = MouseBuilder.Build("Rig", _scale, Transform);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Skeleton = Skeleton;
        }
    }
}
