namespace Hearth;

/// <summary>
/// Dresses a runner's skeleton in a shared <see cref="RunnerLook"/> (<see cref="RunnerBuilder.Dress"/>): whenever it
/// is enabled with both set, and whenever either is set while it is enabled. With no skeleton it draws nothing, so a
/// skin model in a scene is an object carrying these with a look each. Destroying it leaves the skeleton dressed: a
/// newer renderer may already have dressed it in the same frame.
/// </summary>
/// <remarks>
/// Copies (of a skin model's renderer, or of a runner's pattern renderer) keep pointing at the same skeleton when it
/// lies outside the copied objects, and always at the same shared look.
/// </remarks>
public sealed class SkinnedMeshRenderer : Component
{
    [SerializeField]
    private RunnerLook? _sharedLook;

    [SerializeField]
    private Skeleton? _skeleton;

    /// <summary>The look this renderer puts on its skeleton; shared, never copied.</summary>
    public RunnerLook? SharedLook
    {
        get => _sharedLook;
        set
        {
            _sharedLook = value;
            DressIfLive();
        }
    }

    /// <summary>The skeleton dressed; none on a skin model.</summary>
    public Skeleton? Skeleton
    {
        get => _skeleton;
        set
        {
            _skeleton = value;
            DressIfLive();
        }
    }

    protected internal override void OnEnable() => DressIfLive();

    private void DressIfLive()
    {
        if (IsActiveAndEnabled && _sharedLook is { Destroyed: false } look && _skeleton is { Destroyed: false } skeleton && !skeleton.SceneObject.Destroyed)
        {
            RunnerBuilder.Dress(skeleton, look);
            skeleton.GetComponent<Ragdoll>()?.FitToRestPose();
        }
    }
}
