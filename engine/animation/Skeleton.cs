using System.Numerics;

namespace Hearth;

/// <summary>
/// The bones of a model by name, with their rest pose; humanoid bones are also found by <see cref="HumanBone"/>.
/// Animators pose these transforms; look parts hang below them.
/// </summary>
public sealed class Skeleton : Component
{
    private static readonly int HumanBoneCount = Enum.GetValues<HumanBone>().Length;

    [SerializeField]
    private Transform[] _bones = [];

    [SerializeField]
    private Vector3[] _restPositions = [];

    [SerializeField]
    private Quaternion[] _restRotations = [];

    private Dictionary<string, int>? _index;
    private Transform?[]? _human;

    public int BoneCount => _bones.Length;

    /// <summary>Bumped whenever the rest pose changes (a new look with other proportions), so what was measured from it is measured again.</summary>
    public int RestVersion { get; private set; }

    public Transform Bone(int index) => _bones[index];

    public Vector3 RestPosition(int index) => _restPositions[index];

    public Quaternion RestRotation(int index) => _restRotations[index];

    /// <summary>Registers bones in order (parents before children); their current local pose becomes the rest pose.</summary>
    public void SetBones(IReadOnlyList<Transform> bones)
    {
        _bones = new Transform[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            _bones[i] = bones[i];
        }

        _index = null;
        _human = null;
        CaptureRestPose();
    }

    /// <summary>Takes the bones' current local pose as the pose every animation starts from.</summary>
    public void CaptureRestPose()
    {
        _restPositions = new Vector3[_bones.Length];
        _restRotations = new Quaternion[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            _restPositions[i] = _bones[i].LocalPosition;
            _restRotations[i] = _bones[i].LocalRotation;
        }

        RestVersion++;
    }

    /// <summary>Sets one bone's rest pose without moving the bone (while physics holds the bones).</summary>
    public void SetRestPose(int index, Vector3 localPosition, Quaternion localRotation)
    {
        if (_restPositions.Length != _bones.Length)
        {
            CaptureRestPose();
        }

        _restPositions[index] = localPosition;
        _restRotations[index] = Quaternion.Normalize(localRotation);
        RestVersion++;
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRestPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            _bones[i].SetLocalPositionAndRotation(_restPositions[i], _restRotations[i]);
        }
    }

    /// <summary>Index of the bone with this name, or -1.</summary>
    public int IndexOf(string boneName)
    {
        if (_index == null)
        {
            _index = new Dictionary<string, int>(_bones.Length, StringComparer.Ordinal);
            for (int i = 0; i < _bones.Length; i++)
            {
                _index.TryAdd(_bones[i].Name, i);
            }
        }

        return _index.TryGetValue(boneName, out int found) ? found : -1;
    }

    public Transform? Find(string boneName)
    {
        int i = IndexOf(boneName);
        return i < 0 ? null : _bones[i];
    }

    /// <summary>The transform of a humanoid bone, or null when this model has no such bone.</summary>
    public Transform? GetBone(HumanBone bone)
    {
        if (_human == null)
        {
            _human = new Transform?[HumanBoneCount];
            for (int b = 0; b < HumanBoneCount; b++)
            {
                _human[b] = Find(((HumanBone)b).ToString());
            }

            _human[(int)HumanBone.UpperChest] ??= _human[(int)HumanBone.Chest];
        }

        int index = (int)bone;
        return index >= 0 && index < _human.Length ? _human[index] : null;
    }
}
