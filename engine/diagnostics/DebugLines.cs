using System.Numerics;

namespace Hearth;

/// <summary>Lines queued by any code for the desktop program's debug view; cleared after each drawn frame.</summary>
public static class DebugLines
{
    private static readonly List<DebugLine> Lines = [];

    /// <summary>Whether anything draws them; with no debug view the queue stays empty.</summary>
    public static bool Enabled { get; set; }

    public static IReadOnlyList<DebugLine> Pending => Lines;

    public static void Add(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled && Lines.Count < 100_000)
        {
            Lines.Add(new DebugLine(from, to, color));
        }
    }

    public static void Clear() => Lines.Clear();
}
