/*
 * Dresses a runner by cloning a pattern renderer once per piece of a skin and giving each clone
 * that piece's look. The skin passed in is only read; the clones are held in a separate Skin owned
 * here, so removing an outfit leaves the source pieces alone. Awake must run before ApplySkin, as
 * it supplies the parent for the clones.
 */
using Hearth;

namespace Enums;

/// <summary>Dresses a runner in a skin by wearing copies of its pieces, replacing the skin worn before.</summary>
public class SkinReceiver : Component
{
    [SerializeField]
    private SkinnedMeshRenderer _skinPattern = null!;

    private Skin? _appliedSkin;
    private Transform _localTransform = null!;

    public Skin? AppliedSkin => _appliedSkin;

    public void ApplySkin(Skin skin)
    {
        // Checked first, so a null skin throws while the old outfit is still on.
        ArgumentNullException.ThrowIfNull(skin);
        DestroyCurrentSkin();
        _appliedSkin = new Skin { SkinName = skin.SkinName };
        foreach (SkinnedMeshRenderer renderer in skin.SkinElements)
        {
            SkinnedMeshRenderer copy = SceneObject.Instantiate(_skinPattern, _localTransform);
            // Makes the clone show even when the pattern object is inactive.
            copy.SceneObject.SetActive(true);
            copy.SharedLook = renderer.SharedLook;
            _appliedSkin.SkinElements.Add(copy);
        }
    }

    public void DestroyCurrentSkin()
    {
        if (_appliedSkin == null)
        {
            return;
        }

        foreach (SkinnedMeshRenderer renderer in _appliedSkin.SkinElements)
        {
            // Skips pieces already gone, for instance when the outfit is removed twice.
            if (renderer != null && !renderer.Destroyed)
            {
                SceneObject.Destroy(renderer.SceneObject);
            }
        }
    }

    /// <summary>Puts on a random skin; for trying skins out.</summary>
    public void Test()
    {
        if (SkinsManager.Instance?.GetRandomSkin() is { } skin)
        {
            ApplySkin(skin);
        }
    }

    protected override void Awake() => _localTransform = Transform;
}
