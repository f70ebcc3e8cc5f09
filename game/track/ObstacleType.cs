namespace Enums;

public enum ObstacleType
{
    Wall = 0,
    WallMovable = 1,

    /// <summary>The only kind any code tells apart: a runner or loose food entering its volume falls in.</summary>
    Hole = 2,
}
