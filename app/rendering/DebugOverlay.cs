/*
 * Smooths the frame time and, while switched on, draws it with scene statistics in a small panel.
 * The work happens in Draw2D, where smoothing and the key check come before the visibility test,
 * so the figure is already settled when the panel appears.
 */
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>F3: frame rate, frame time, draw calls and object counts in the top-left corner.</summary>
internal sealed class DebugOverlay : IRenderLayer
{
    private readonly SceneRenderer _renderer;
    private float _smoothedFrameMs = 16.7f;
    private double _nextRefresh;
    private string _line1 = string.Empty;
    private string _line2 = string.Empty;

    public DebugOverlay(SceneRenderer renderer) => _renderer = renderer;

    public bool Visible { get; set; }

    public int Order => 1000;

    public void Draw3D(RenderFrame frame)
    {
    }

    public void Draw2D(RenderFrame frame)
    {
        // Moves a tenth of the way to the newest frame time: from 16.7 ms, one frame of 36.7 ms
        // gives 18.7 ms.
        _smoothedFrameMs += ((Raylib.GetFrameTime() * 1000f) - _smoothedFrameMs) * 0.1f;
        if (Input.GetKeyDown(Key.F3))
        {
            Visible = !Visible;
        }

        if (!Visible)
        {
            return;
        }

        // Text is rebuilt a few times a second, not every frame.
        if (Raylib.GetTime() >= _nextRefresh)
        {
            _nextRefresh = Raylib.GetTime() + 0.25;
            RenderWorld world = RenderWorld.Of();
            // The renderer publishes DrawCalls after its layers have drawn, so this is the
            // previous frame's count.
            _line1 = $"frame {_smoothedFrameMs:0.0} ms   draws {_renderer.DrawCalls}";
            _line2 = $"shapes {world.Shapes.Count} (static {_renderer.StaticShapeCount})   time x{Time.TimeScale:0.##}";
        }

        Raylib.DrawRectangle(8, 8, 320, 74, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawFPS(16, 14);
        Raylib.DrawText(_line1, 16, 38, 16, Raylib_cs.Color.White);
        Raylib.DrawText(_line2, 16, 58, 16, Raylib_cs.Color.White);
    }
}
