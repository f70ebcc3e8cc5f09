namespace Hearth;

/// <summary>
/// Shares an opacity and an interactable switch with everything below it: child alphas multiply down the tree,
/// and a group that is not interactable (or fully transparent) lets nothing below it be clicked.
/// </summary>
public sealed class PageGroup : Component, IAlphaTarget
{
    [SerializeField]
    private float _alpha = 1f;

    [SerializeField]
    private bool _interactable = true;

    [SerializeField]
    private bool _blocksInput = true;

    [SerializeField]
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Buttons and drag areas below react to the pointer only while every group above them is interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Elements below catch the pointer; when off, the pointer passes through them to what lies beneath.</summary>
    public bool BlocksInput
    {
        get => _blocksInput;
        set
        {
            _blocksInput = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Starts a fresh chain: groups above this one do not count.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Combined state of the enabled groups on and above an object.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocksInput)
    {
        alpha = 1f;
        interactable = true;
        blocksInput = true;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<PageGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group._alpha;
                interactable &= group._interactable;
                blocksInput &= group._blocksInput;
                if (group._ignoreParentGroups)
                {
                    return;
                }
            }
        }
    }

    protected internal override void OnEnable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDisable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDestroy() => UiSystem.LayoutInputsChanged();
}
