using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>
/// Collects debug shapes for the desktop program's debug view. While <see cref="Enabled"/>, each frame's drawing
/// point clears the list and asks <see cref="Drawing"/> subscribers to record anew; switched off (release play)
/// nothing is recorded.
/// </summary>
public sealed class DebugShapeSystem : EngineSystem
{
    private readonly List<DebugShape> _shapes = new(64);

    /// <summary>Before the renderer, which draws the list in the same drawing point.</summary>
    public override int Order => -50;

    public bool Enabled { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Placed in front of every recorded shape's own placement.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public IReadOnlyList<DebugShape> Shapes => _shapes;

    public event Action? Drawing;

    public static DebugShapeSystem Of() => EngineHost.Require().GetOrAddSystem<DebugShapeSystem>();

    public void Add(ShapeKind kind, Matrix4x4 local)
    {
        if (Enabled)
        {
            _shapes.Add(new DebugShape(kind, local * Matrix, Color));
        }
    }

    public void Clear() => _shapes.Clear();

    public override void Draw()
    {
        if (!Enabled)
        {
            return;
        }

        _shapes.Clear();
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
        Drawing?.Invoke();
    }
}
