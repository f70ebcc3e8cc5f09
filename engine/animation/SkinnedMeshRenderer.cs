namespace Hearth;

/// <summary>
/// A look worn on a skeleton: whenever it is enabled with both set, or its look changes while enabled, it dresses
/// the skeleton. With no skeleton (a skin model placed in a scene) it draws nothing.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    [SerializeField]
    private RunnerLook? _sharedLook;

    [SerializeField]
    private Skeleton? _skeleton;

    public RunnerLook? SharedLook
    {
        get => _sharedLook;
        set
        {
            _sharedLook = value;
            if (IsActiveAndEnabled)
            {
                Dress();
            }
        }
    }

    public Skeleton? Skeleton
    {
        get => _skeleton;
        set => _skeleton = value;
    }

    protected internal override void OnEnable() => Dress();

    private void Dress()
    {
        if (_sharedLook != null && _skeleton != null && !_skeleton.Destroyed)
        {
            RunnerBuilder.Dress(_skeleton, _sharedLook);
        }
    }
}
