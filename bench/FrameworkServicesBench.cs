/*
 * Compares the cost of a frame with the framework's connectivity checks off and on. Run calls
 * Measure twice, and each call resets the framework's static state, installs its options, network
 * and input, and only then starts the scenes. The pointer is pressed once and stays held while the
 * measured frames move it.
 */
using System.Numerics;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>One frame of the game scene with every framework service standing, the pointer dragging.</summary>
public sealed class FrameworkServicesBench : IBench
{
    public string Name => "services";

    public string Description => "a frame with the framework's standing services (pointer held, connectivity checks)";

    public string Run(BenchContext context)
    {
        string quiet = Measure(context, probing: false);
        string probing = Measure(context, probing: true);
        return $"{quiet} | with checks: {probing}";
    }

    private static string Measure(BenchContext context, bool probing)
    {
        TamselTestHooks.ResetStatics();
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var host = new EngineHost(new EngineOptions { ContentRoot = content });
        // A null host is the run without checks; the other fields stay as in the quiet options.
        FrameworkOptions.Current = FrameworkOptions.Quiet with { ConnectivityHost = probing ? "probe.local" : null };
        var network = new InstantNetwork();
        NetworkManager.Resolver = network;
        NetworkManager.Pinger = network;
        var input = new ScriptedInput();
        Input.Source = input;
        TamselScenes.Register(host);
        TamselScenes.Start(host);
        host.RunFrames(10);
        input.Press(new Vector2(100, 100));
        int frame = 0;
        var m = context.Measure(
            () =>
            {
                // The pointer sweeps x from 100 to 149 and jumps back to 100 on the fiftieth step,
                // so it moves on every measured frame.
                input.MoveTo(new Vector2(100 + (frame++ % 50), 100));
                host.RunFrame(1f / 60f);
            },
            600);
        TamselTestHooks.ResetStatics();
        return $"frame_us={m.MedianMicroseconds:F2} alloc_bytes_per_frame={m.BytesPerOperation:F1}";
    }
}
