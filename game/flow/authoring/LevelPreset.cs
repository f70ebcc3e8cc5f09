using System.Numerics;
using Hearth;

/// <summary>
/// The root of a track piece that levels are made from: where the next piece starts, and which of its objects
/// are moved or dropped at random when it is laid. Only the level tools use it; the running game never does.
/// </summary>
public class LevelPreset : Component
{
    [SerializeField]
    private Transform _lastPoint = null!;

    [SerializeField]
    private RandomizeAfterGenerate[] _randomizeAfterGenerate = [];

    /// <summary>The piece's exit: the next piece is laid here.</summary>
    public Transform LastPoint => _lastPoint;

    public IReadOnlyList<RandomizeAfterGenerate> RandomizeAfterGenerate => _randomizeAfterGenerate;

    /// <summary>Moves and switches the piece's random objects, then mirrors the piece or not, all from the shared generator.</summary>
    public void Init()
    {
        foreach (RandomizeAfterGenerate entry in _randomizeAfterGenerate)
        {
            if (entry.Object == null)
            {
                Log.Warning($"LevelPreset '{SceneObject.Name}': an entry of _randomizeAfterGenerate names no object; it is skipped.");
                continue;
            }

            if (entry.IsNeedRandomPosition)
            {
                Vector3 from = entry.RandomLocalPositionFrom;
                Vector3 to = entry.RandomLocalPositionTo;
                float x = GameRandom.Range(from.X, to.X);
                float y = GameRandom.Range(from.Y, to.Y);
                float z = GameRandom.Range(from.Z, to.Z);
                entry.Object.LocalPosition = new Vector3(x, y, z);
            }

            if (entry.IsNeedRandomizeActiveObject)
            {
                entry.Object.SceneObject.SetActive(GameRandom.Range(0f, 1f) <= entry.RandomEnable);
            }
        }

        Transform.LocalScale = GameRandom.Range(0f, 1f) > 0.5f ? new Vector3(-1f, 1f, 1f) : Vector3.One;
    }
}
