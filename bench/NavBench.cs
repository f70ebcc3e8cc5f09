/*
 * Lays a fixed track of flat, tilted and turned slabs with seeded obstacles, bakes it into a
 * navigation mesh several times, and queries the last bake with 1,000 seeded start and target
 * pairs. Run first makes an untimed pass over the queries to count results and fingerprint the
 * corners, then times the same queries. HeightAt restates the track's profile as a formula and
 * must agree with the slabs BuildTrack lays, since obstacles and query points take their heights
 * from it.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth.Navigation;

namespace Bench;

/// <summary>Bakes a 300-unit track with ramps, turns and 40 obstacles, then times rival-style path queries.</summary>
public sealed class NavBench : IBench
{
    private const float TrackLength = 300f;
    private const float HalfWidth = 5f;
    private const int QueryCount = 1000;

    public string Name => "nav";

    public string Description => "navigation mesh bake of a 300-unit track and 1,000 path queries";

    public string Run(BenchContext context)
    {
        var geometry = BuildTrack();
        var settings = new NavBuildSettings { AgentRadius = 0.5f };

        int builds = context.Quick ? 3 : 7;
        var buildTimes = new double[builds];
        // This bake stays out of the samples, so one-time costs such as JIT compilation don't
        // count.
        NavMesh mesh = NavMeshBuilder.Build(geometry, settings);
        for (int i = 0; i < builds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            mesh = NavMeshBuilder.Build(geometry, settings);
            buildTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // Sorted so that builds / 2 picks the median: index 1 of 3, or 3 of 7.
        Array.Sort(buildTimes);

        var random = new Random(7);
        var starts = new Vector3[QueryCount];
        var targets = new Vector3[QueryCount];
        for (int i = 0; i < QueryCount; i++)
        {
            // Starts keep 20 units from the finish and a unit from either edge: z runs from 0 to
            // 280, x from -4 to 4.
            float z = (float)random.NextDouble() * (TrackLength - 20f);
            float x = CentreX(z) + ((float)random.NextDouble() * 2f - 1f) * (HalfWidth - 1f);
            starts[i] = new Vector3(x, HeightAt(z) + 0.9f, z);

            // Most queries go where rivals aim, 20 units beyond the finish in their own lane; some go part way.
            targets[i] = i % 4 == 0
                ? new Vector3(x, 0f, z + 10f + (float)random.NextDouble() * 40f)
                : new Vector3(x, HeightAt(TrackLength), TrackLength + 20f);
        }

        var path = new NavPath();
        int complete = 0, partial = 0, corners = 0;

        // Every corner's exact bits, so a faster query can be checked to give the same paths.
        ulong fingerprint = 14695981039346656037UL;
        for (int i = 0; i < QueryCount; i++)
        {
            var status = mesh.CalculatePath(starts[i], targets[i], path);
            complete += status == NavPathStatus.Complete ? 1 : 0;
            partial += status == NavPathStatus.Partial ? 1 : 0;
            corners += path.CornerCount;
            for (int c = 0; c < path.CornerCount; c++)
            {
                Vector3 corner = path.Corners[c];
                // Each step mixes in one coordinate's bits and multiplies, wrapping at 64 bits, so
                // the order of corners matters as well as their values.
                fingerprint = (fingerprint ^ (uint)BitConverter.SingleToInt32Bits(corner.X)) * 1099511628211UL;
                fingerprint = (fingerprint ^ (uint)BitConverter.SingleToInt32Bits(corner.Y)) * 1099511628211UL;
                fingerprint = (fingerprint ^ (uint)BitConverter.SingleToInt32Bits(corner.Z)) * 1099511628211UL;
            }
        }

        int next = 0;
        var measurement = context.Measure(() =>
        {
            mesh.CalculatePath(starts[next], targets[next], path);
            // Wraps from 999 to 0, so the closure can be called any number of times and still
            // walks the queries in order.
            next = next + 1 == QueryCount ? 0 : next + 1;
        }, QueryCount);

        context.Say($"nav: {mesh.PolygonCount} polygons, {mesh.Vertices.Length} vertices; {complete} complete, {partial} partial, {corners / (double)QueryCount:0.0} corners per path, fingerprint {fingerprint:x16}");
        return $"build_ms={buildTimes[builds / 2]:0.0} query_us={measurement.MedianMicroseconds:0.0} bytes_per_query={measurement.BytesPerOperation:0}";
    }

    private static NavGeometry BuildTrack()
    {
        var geometry = new NavGeometry();

        // Flat start, ramp up, a turned plateau, ramp down, a turned stretch, flat run to the finish.
        AddFlat(geometry, 0f, 60f, 0f, 0f);
        AddRamp(geometry, 60f, 80f, 0f, 2f);
        // The turned flats reach a unit into their neighbours. At 6 degrees one end corner draws
        // back about 0.7 units, which would open a gap if the slabs only met edge to edge.
        AddFlat(geometry, 79f, 151f, 2f, 6f);
        AddRamp(geometry, 150f, 170f, 2f, 0f);
        AddFlat(geometry, 169f, 241f, 0f, -5f);
        AddFlat(geometry, 240f, TrackLength, 0f, 0f);

        var random = new Random(42);
        for (int i = 0; i < 40; i++)
        {
            float z = 8f + i * 7f;
            if (z is > 58f and < 82f || z is > 148f and < 172f)
            {
                // The ramp bands are 24 units wide, so a shift of 26 clears them from anywhere
                // inside: 64 becomes 90, and 169 becomes 195.
                z += 26f;
                z = z > 290f ? 290f - i * 0.5f : z;
            }

            float y = HeightAt(z);
            float x = CentreX(z) + ((float)random.NextDouble() * 2f - 1f) * (HalfWidth - 1.5f);
            if (i % 3 == 2)
            {
                geometry.AddObstacle(NavObstacle.Cylinder(new Vector3(x, y - 0.5f, z), 0.8f + (float)random.NextDouble() * 0.6f, 0.6f));
            }
            else
            {
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((float)random.NextDouble() * 2f - 1f) * 0.6f);
                float halfWidth = 1f + (float)random.NextDouble() * 1.5f;
                geometry.AddObstacle(NavObstacle.Box(new Vector3(x, y + 1f, z), new Vector3(halfWidth, 1f, 0.3f), yaw));
            }
        }

        return geometry;
    }

    private static void AddFlat(NavGeometry geometry, float z0, float z1, float y, float yawDegrees)
    {
        // The given y is the walking surface; the slab's centre sits its half thickness of 0.5
        // below.
        float z = (z0 + z1) * 0.5f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        geometry.AddSurface(new NavSurface(new Vector3(CentreX(z), y - 0.5f, z), new Vector3(HalfWidth, 0.5f, (z1 - z0) * 0.5f), rotation));
    }

    private static void AddRamp(NavGeometry geometry, float z0, float z1, float y0, float y1)
    {
        float angle = MathF.Atan2(y1 - y0, z1 - z0);
        // A positive turn about X would dip the +Z end, so the angle is negated to make a climbing
        // ramp climb.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var top = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        // The slab lies along the slope, which is longer than its run: 20 units rising 2 need a
        // half length of about 10.05, not 10.
        float halfLength = (z1 - z0) * 0.5f / MathF.Cos(angle);
        geometry.AddSurface(new NavSurface(top - up * 0.5f, new Vector3(HalfWidth, 0.5f, halfLength), rotation));
    }

    private static float CentreX(float z) => 0f;

    /// <summary>
    /// Changing a ramp in BuildTrack means changing this too. Heights are linear on the ramps: both
    /// z = 70 and z = 160 give 1.
    /// </summary>
    private static float HeightAt(float z)
    {
        if (z < 60f || z > 170f)
        {
            return 0f;
        }

        if (z < 80f)
        {
            return (z - 60f) / 20f * 2f;
        }

        return z <= 150f ? 2f : 2f - (z - 150f) / 20f * 2f;
    }
}
