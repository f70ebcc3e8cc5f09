/// <summary>A hole in the track. It acts as a hole only when its type says Hole; the class alone changes nothing.</summary>
public class Hole : Obstacle
{
}
