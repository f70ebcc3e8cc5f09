/*
 * Moves an object along a path over the baked mesh by setting its position directly, with no
 * physics body. Each Update refreshes the path when a second has passed, then either steps toward
 * the current corner, moves on to the next, or jumps back to the start.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;

namespace SnackStack.App;

/// <summary>Walks the corners of a path toward its target, asking again every second; starts over at the end.</summary>
public sealed class NavDemoWalker : Component
{
    public Vector3 Target;
    public float Speed = 5f;

    private readonly NavPath _path = new(32);
    private Vector3 _start;
    private int _corner;
    private float _nextQuery;

    protected internal override void Start() => _start = Transform.Position;

    protected internal override void Update()
    {
        NavMesh? mesh = NavigationWorld.Of().Mesh;
        if (mesh == null)
        {
            return;
        }

        if (Time.TimeSinceStart >= _nextQuery)
        {
            _nextQuery = Time.TimeSinceStart + 1f;
            mesh.CalculatePath(Transform.Position, Target, _path);
            // Corner 0 is skipped because the path was asked for from the walker's own position.
            _corner = 1;
        }

        // This covers both a finished path and one with fewer than two corners. Clearing the query
        // time makes the next Update ask for a path at once.
        if (_corner >= _path.CornerCount)
        {
            Transform.Position = _start;
            _nextQuery = 0f;
            return;
        }

        Vector3 corner = _path[_corner];
        Vector3 position = Transform.Position;
        var flat = new Vector3(corner.X - position.X, 0, corner.Z - position.Z);
        float distance = flat.Length();
        float step = Speed * Time.DeltaTime;
        // Snapping avoids overshoot, and also catches a distance of zero before the division
        // below. Height is left alone throughout.
        if (distance <= step)
        {
            Transform.Position = new Vector3(corner.X, position.Y, corner.Z);
            _corner++;
            return;
        }

        Transform.Position = position + (flat / distance * step);
    }
}
