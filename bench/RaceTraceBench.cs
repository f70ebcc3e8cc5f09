using System.Globalization;
using System.Text;
using System.Numerics;
using Enums;
using Hearth;

namespace Bench;

/// <summary>
/// Writes the race fingerprint of every frame of every shipped level with both bots, one file per race, so that a
/// change meant to be invisible (a faster path, a pool warmed earlier) can be proved to leave every race the same:
/// run it before and after, then compare the folders. Each line also carries a fingerprint of every skeleton's bones,
/// which no race outcome reads but every drawn pose shows.
/// </summary>
public sealed class RaceTraceBench : IBench
{
    private const float Frame = 1f / 60f;
    private const int Levels = 12;
    private const int FrameLimit = 60 * 90;

    public string Name => "trace";

    public string Description => "every frame's race fingerprint of every level with both bots (trace OUTDIR [SEED])";

    public string Run(BenchContext context)
    {
        if (context.Arguments.Count == 0)
        {
            throw new ArgumentException("trace needs a folder to write to: trace OUTDIR [SEED]");
        }

        string folder = context.Arguments[0];
        int seed = context.Arguments.Count > 1 ? int.Parse(context.Arguments[1], CultureInfo.InvariantCulture) : 7;
        Directory.CreateDirectory(folder);
        int frames = 0;
        var summary = new StringBuilder();
        var skeletons = new List<Skeleton>();
        for (int level = 0; level < Levels; level++)
        {
            for (int mode = 0; mode < 2; mode++)
            {
                RaceBot bot = mode == 0 ? new WinningBot() : new RecklessBot();
                using var session = GameSession.Start(level, seed, bot);
                var lines = new StringBuilder();
                var report = new RaceReport();
                for (int f = 0; f < FrameLimit && !report.Decided; f++)
                {
                    session.Host.RunFrame(Frame);
                    report.Update();
                    lines.Append(CultureInfo.InvariantCulture, $"{f} {RaceStateHash.Compute():x16} {BoneHash(skeletons):x16}\n");
                    frames++;
                }

                lines.Append(report.Line).Append('\n');
                string name = $"L{level:00}-{(mode == 0 ? "win" : "lose")}.txt";
                File.WriteAllText(Path.Combine(folder, name), lines.ToString());
                summary.Append(CultureInfo.InvariantCulture, $"{name}: {report.Line}\n");
            }
        }

        File.WriteAllText(Path.Combine(folder, "races.txt"), summary.ToString());
        return FormattableString.Invariant($"races={Levels * 2} frames={frames} seed={seed} folder={folder}");
    }

    private static ulong BoneHash(List<Skeleton> skeletons)
    {
        skeletons.Clear();
        SceneObject.FindObjectsOfType(skeletons);
        ulong h = 14695981039346656037UL;
        foreach (Skeleton skeleton in skeletons)
        {
            for (int b = 0; b < skeleton.BoneCount; b++)
            {
                Transform bone = skeleton.Bone(b);
                Vector3 p = bone.LocalPosition;
                Quaternion q = bone.LocalRotation;
                h = Add(Add(Add(h, p.X), p.Y), p.Z);
                h = Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
            }
        }

        return h;
    }

    private static ulong Add(ulong h, float value) => (h ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
}
