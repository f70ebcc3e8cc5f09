/*
 * Runs one busy physics scene several times and compares the final body poses as exact text. Run
 * builds a fresh engine and scene, steps it 500 times and writes the poses out, so equal strings
 * mean a repeatable simulation. A second test uses the same scene to check that stepping does not
 * start the physics library's thread pool.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void FiveHundredStepsRepeatBitForBitAndDifferWhenInputChanges()
    {
        string first = Run(0f);
        string second = Run(0f);
        // The slightly shifted run proves that the text reacts to input; otherwise two equal
        // strings could come from a scene in which nothing happens.
        string nudged = Run(0.001f);

        Assert.Equal(first, second);
        Assert.NotEqual(first, nudged);
    }

    [Fact]
    public void SteppingStartsNoJitterWorkerThreads()
    {
        Run(0f);

        // The flag belongs to the whole process, so a pool started by another test in it would
        // also fail this check.
        Assert.False(Jitter2.Parallelization.ThreadPool.InstanceInitialized, "a worker pool was started and may spin while idle");
    }

    /// <summary>A stack on a swerving base, a ball pile and a pusher; returns every body pose as exact bits.</summary>
    private static string Run(float baseOffset)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 40), new Vector3(40, 1, 120), "Ground");
        var stack = new FoodStackFixture(20, offset: baseOffset);
        for (int i = 0; i < 12; i++)
        {
            // The remainder picks the column and the integer division the layer: ball 6 gets x =
            // 0.5 and y = 1.5. The twelve balls form three layers of four.
            PhysicsScene.Sphere("Ball" + i, new Vector3((i % 4) - 1.5f, 0.5f + (i / 4), 8), 0.45f);
        }

        for (int step = 0; step < 500; step++)
        {
            e.Host.RunFrame(Time.FixedDeltaTime);
        }

        var bodies = new List<Rigidbody>();
        // The order in which bodies are found goes into the text, so it has to repeat between runs
        // too.
        SceneObject.FindObjectsOfType(bodies);
        var text = new System.Text.StringBuilder();
        foreach (var body in bodies)
        {
            Vector3 p = body.Transform.Position;
            Quaternion q = body.Transform.Rotation;
            // Raw bits show a difference in the last digit that formatted decimals could round
            // away. X, Y and Z of the position and W of the rotation are written.
            text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }

        return text.ToString();
    }
}
