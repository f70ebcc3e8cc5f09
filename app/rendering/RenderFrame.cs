using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>What the layers of one drawn frame need to know.</summary>
internal sealed class RenderFrame
{
    public Camera? Camera { get; set; }

    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int DrawCalls { get; set; }

    /// <summary>Where this frame's scene calls are also kept, when the renderer was asked to keep them.</summary>
    public BareFrame? Recording { get; set; }
}
