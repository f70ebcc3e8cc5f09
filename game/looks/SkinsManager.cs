/*
 * Keeps the list of wearable skins and hands them out at random or by name. Awake claims the
 * shared instance and builds the list from the scene models, one skin per model. The skins hold
 * the models' own renderers, not copies, so the models must stay alive while SkinReceiver reads
 * looks from them.
 */
using Hearth;

namespace Enums;

/// <summary>The skins a runner can wear, built once from the skin models placed in the game scene.</summary>
public class SkinsManager : Component
{
    private static HostLocal<SkinsManager> _instance;

    [SerializeField]
    private SceneObject[] _skinModels = [];

    private readonly List<Skin> _skins = [];

    public static SkinsManager? Instance => _instance.Value;

    public IReadOnlyList<Skin> Skins => _skins;

    public void InitializeSkins()
    {
        _skins.Clear();
        var renderers = new List<SkinnedMeshRenderer>();
        foreach (SceneObject model in _skinModels)
        {
            // Empty slots are skipped, so positions in the skin list can differ from those in the
            // model array.
            if (model == null)
            {
                continue;
            }

            var skin = new Skin { SkinName = model.Name };
            // The list is reused, so it is emptied to keep one model's pieces out of the next
            // skin.
            renderers.Clear();
            model.GetComponentsInChildren(renderers);
            foreach (SkinnedMeshRenderer renderer in renderers)
            {
                // Disabled renderers are left out; a model with none enabled still adds a skin,
                // with no pieces.
                if (renderer.Enabled)
                {
                    skin.SkinElements.Add(renderer);
                }
            }

            _skins.Add(skin);
        }
    }

    /// <summary>One of the skins, each as likely, from the shared generator; none (with an error) when there are none.</summary>
    public Skin? GetRandomSkin()
    {
        if (_skins.Count == 0)
        {
            Log.Error("SkinsManager: there are no skins to choose from; the runner keeps the one it wears.");
            return null;
        }

        return _skins[GameRandom.Range(0, _skins.Count)];
    }

    /// <summary>
    /// Needs an exact, case-sensitive match; with duplicate names the earliest model wins, and no
    /// match gives null.
    /// </summary>
    public Skin? GetSkinByName(string skinName)
    {
        foreach (Skin skin in _skins)
        {
            if (skin.SkinName == skinName)
            {
                return skin;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        SkinsManager? running = _instance.Value;
        // A live earlier instance keeps its place and this component goes before building any
        // skins; a destroyed one is replaced.
        if (running != null && running != this && !running.Destroyed)
        {
            SceneObject.DestroyImmediate(this);
            return;
        }

        _instance.Value = this;
        InitializeSkins();
    }
}
