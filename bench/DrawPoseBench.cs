/*
 * Times reading the drawn matrix and colour of every shape in a scene of moving stacks. Run calls
 * Measure once for each interpolation mode, and each call builds and disposes its own engine, so
 * the two runs share no scene. DrawPoseBenchRunner moves the bodies in physics steps and
 * DrawPoseBenchSway bends the pieces each frame, which gives the timed pass fresh poses to read.
 * Measure keeps its own clock instead of using BenchContext.Measure, because an untimed engine
 * frame must run before each timed pass.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>
/// What the renderer asks of every moving shape each frame (its drawn matrix and colour), over 1,500 shapes laid out
/// like a race: five runner bodies carrying 290 shapes each on animated stacks, the rest loose. Once with the runners
/// interpolating, once without, so the cost of drawing between physics steps shows beside the plain one.
/// </summary>
public sealed class DrawPoseBench : IBench
{
    private const int Runners = 5;
    private const int PiecesPerRunner = 58;
    /// <summary>
    /// The stacks take 5 * 58 * 5 = 1,450 shapes, which leaves 50 loose ones. Raising either count
    /// above must keep the product at or below 1,500, or no loose shapes are made and the total is
    /// off.
    /// </summary>
    private const int LooseShapes = 1500 - (Runners * PiecesPerRunner * 5);

    public string Name => "draw";

    public string Description => "1,500 shapes' drawn matrices and colours per frame, runners interpolating or not";

    public string Run(BenchContext context)
    {
        Measurement interpolated = Measure(context, RigidbodyInterpolation.Interpolate, out int shapes);
        Measurement plain = Measure(context, RigidbodyInterpolation.None, out _);
        // The byte figure comes from the interpolating run alone; the plain run contributes only
        // its time.
        return FormattableString.Invariant(
            $"shapes={shapes} us_per_frame={interpolated.MedianMicroseconds:F1} plain_us_per_frame={plain.MedianMicroseconds:F1} bytes_per_frame={interpolated.BytesPerOperation:F1}");
    }

    private static Measurement Measure(BenchContext context, RigidbodyInterpolation mode, out int shapeCount)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath(), Headless = true });
        PhysicsWorld.Of();
        var shapes = new List<ShapeRenderer>();
        var material = Asset.CreateInstance<Material>();
        for (int r = 0; r < Runners; r++)
        {
            var runner = new SceneObject("Runner " + r);
            runner.Transform.Position = new Vector3(r * 2f, 0, 0);
            var body = runner.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Interpolation = mode;
            runner.AddComponent<DrawPoseBenchRunner>();
            Transform below = runner.Transform;
            for (int p = 0; p < PiecesPerRunner; p++)
            {
                var piece = new SceneObject("Piece");
                piece.Transform.SetParent(below, false);
                piece.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
                piece.AddComponent<DrawPoseBenchSway>();
                for (int k = 0; k < 5; k++)
                {
                    var part = piece.CreateChild("Part").AddComponent<ShapeRenderer>();
                    part.Material = k == 0 ? material : null;
                    shapes.Add(part);
                }

                // Each piece hangs from the one before, so the stack is a chain 58 deep and a bend
                // low down moves everything above it. The parts are side branches and do not
                // lengthen the chain.
                below = piece.Transform;
            }
        }

        for (int i = 0; i < LooseShapes; i++)
        {
            var loose = new SceneObject("Coin").AddComponent<ShapeRenderer>();
            // Lays the loose shapes out in rows of ten: number 37 stands at x 7, z 3.
            loose.Transform.Position = new Vector3(i % 10, 1, i / 10);
            shapes.Add(loose);
        }

        shapeCount = shapes.Count;
        host.RunFrames(60);

        // Each sample: a frame of the engine (untimed), then the drawing pass over every shape (timed).
        int repetitions = context.Quick ? 5 : 15;
        int frames = context.Quick ? 20 : 120;
        var samples = new double[repetitions];
        long bytes = 0;
        float sink = 0f;
        for (int r = 0; r < repetitions; r++)
        {
            long ticks = 0;
            for (int f = 0; f < frames; f++)
            {
                host.RunFrame(1f / 60f);
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < shapes.Count; i++)
                {
                    // Summing into sink gives the reads a used result, so the compiler cannot drop
                    // them as dead code.
                    sink += shapes[i].DrawMatrix.M41 + shapes[i].DrawColor.R;
                }

                // The clock is read before the allocation counter, so the time of that second
                // counter call stays out of the sample.
                ticks += Stopwatch.GetTimestamp() - start;
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }

            // A sample is the mean of its timed passes, 120 of them in a full run; the median is
            // then taken over the samples.
            samples[r] = ticks * 1_000_000.0 / Stopwatch.Frequency / frames;
        }

        Array.Sort(samples);
        // Passing the float as an object boxes it, which is harmless here because the allocation
        // count is already complete.
        GC.KeepAlive(sink);
        return new Measurement(samples[repetitions / 2], (double)bytes / (repetitions * frames), samples[0]);
    }
}
