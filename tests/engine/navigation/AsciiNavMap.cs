using System.Numerics;
using Hearth.Navigation;

namespace Tests.Engine.Navigation;

/// <summary>
/// Builds navigation input from a text map, one character per 1x1 cell, top row farthest along +z, floor top at y 0.
/// '.' floor, '#' wall standing on floor, 'o' hole volume in the floor, ' ' no floor; any letter is floor with a
/// named marker at the cell centre.
/// </summary>
internal sealed class AsciiNavMap
{
    private readonly Dictionary<char, Vector3> _markers = new();

    public AsciiNavMap(params string[] rows)
    {
        Rows = rows;
        Geometry = new NavGeometry();
        for (int r = 0; r < rows.Length; r++)
        {
            float z = rows.Length - 1 - r;
            AddRuns(rows[r], z, c => c != ' ', (start, length) => Geometry.AddSurface(new NavSurface(
                new Vector3(start + length * 0.5f, -0.5f, z + 0.5f), new Vector3(length * 0.5f, 0.5f, 0.5f), Quaternion.Identity)));
            AddRuns(rows[r], z, c => c == '#', (start, length) => Geometry.AddObstacle(NavObstacle.Box(
                new Vector3(start + length * 0.5f, 1f, z + 0.5f), new Vector3(length * 0.5f, 1f, 0.5f), Quaternion.Identity)));
            AddRuns(rows[r], z, c => c == 'o', (start, length) => Geometry.AddObstacle(NavObstacle.Box(
                new Vector3(start + length * 0.5f, -0.5f, z + 0.5f), new Vector3(length * 0.5f, 0.6f, 0.5f), Quaternion.Identity)));
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (char.IsLetter(rows[r][c]) && rows[r][c] != 'o')
                {
                    _markers[rows[r][c]] = new Vector3(c + 0.5f, 0f, z + 0.5f);
                }
            }
        }
    }

    public string[] Rows { get; }

    public NavGeometry Geometry { get; }

    public Vector3 this[char marker] => _markers[marker];

    public NavMesh Build(float agentRadius = 0.5f) => NavMeshBuilder.Build(Geometry, new NavBuildSettings { AgentRadius = agentRadius });

    /// <summary>Ground distance from a point to the nearest wall or hole cell; infinity when there is none.</summary>
    public float DistanceToBlockedCell(Vector3 point)
    {
        float best = float.PositiveInfinity;
        for (int r = 0; r < Rows.Length; r++)
        {
            float z = Rows.Length - 1 - r;
            for (int c = 0; c < Rows[r].Length; c++)
            {
                if (Rows[r][c] is '#' or 'o')
                {
                    float dx = MathF.Max(0f, MathF.Max(c - point.X, point.X - (c + 1)));
                    float dz = MathF.Max(0f, MathF.Max(z - point.Z, point.Z - (z + 1)));
                    best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
                }
            }
        }

        return best;
    }

    private static void AddRuns(string row, float z, Func<char, bool> take, Action<int, int> add)
    {
        int c = 0;
        while (c < row.Length)
        {
            if (!take(row[c]))
            {
                c++;
                continue;
            }

            int start = c;
            while (c < row.Length && take(row[c]))
            {
                c++;
            }

            add(start, c - start);
        }
    }
}
