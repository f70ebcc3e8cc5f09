using Hearth;

namespace SnackStack.App;

/// <summary>Puts the next skin on the skins demo's middle runner every two seconds, replacing the worn copy.</summary>
public sealed class SkinsDemoDriver : Component
{
    public List<SkinnedMeshRenderer> Skins { get; } = [];

    public SkinnedMeshRenderer? Pattern { get; set; }

    private SceneObject? _worn;
    private float _next;
    private int _index;

    protected internal override void Update()
    {
        if (Pattern == null || Skins.Count == 0 || Time.TimeSinceStart < _next)
        {
            return;
        }

        _next += 2f;
        SceneObject.Destroy(_worn);
        _worn = SceneObject.Instantiate(Pattern.SceneObject, Transform);
        _worn.GetComponent<SkinnedMeshRenderer>()!.SharedLook = Skins[_index++ % Skins.Count].SharedLook;
    }
}
