using Enums;
using Hearth;

/// <summary>The level's colliders by the part they play, as world boxes.</summary>
internal sealed class LevelParts
{
    public List<LevelBox> Floors { get; } = [];

    public List<LevelBox> Walls { get; } = [];

    public List<LevelBox> Holes { get; } = [];

    public static LevelParts Collect(SceneObject root)
    {
        var parts = new LevelParts();
        int ground = Layers.NameToLayer(LevelValidator.GroundLayer);
        foreach (Collider collider in root.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled || LevelBox.Of(collider) is not { } box)
            {
                continue;
            }

            if (collider.IsTrigger)
            {
                if (collider.SceneObject.GetComponent<Obstacle>() is { ObstacleType: ObstacleType.Hole })
                {
                    parts.Holes.Add(box);
                }
            }
            else if (collider.Layer == ground && ground >= 0)
            {
                parts.Floors.Add(box);
            }
            else if (collider.SceneObject.IsStatic)
            {
                // Only what stays put closes an edge: a sliding wall leaves it open half the time.
                parts.Walls.Add(box);
            }
        }

        return parts;
    }
}
