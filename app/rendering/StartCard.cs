using System.Numerics;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// The game's title card while the scene has no camera: the start-up scene shows nothing of its own for its first
/// frames, and a window (or a one-frame screenshot) should never open on an empty picture.
/// </summary>
internal sealed class StartCard : IRenderLayer
{
    private const string Tagline = "getting the kitchen ready";

    private static readonly Raylib_cs.Color Background = new(245, 232, 209, 255);
    private static readonly Raylib_cs.Color Counter = new(199, 158, 115, 255);
    private static readonly Raylib_cs.Color Ink = new(92, 64, 46, 255);
    private static readonly Raylib_cs.Color[] Pieces = [new(242, 199, 89, 255), new(217, 89, 77, 255), new(115, 179, 89, 255)];

    private readonly SceneRenderer _renderer;

    public StartCard(SceneRenderer renderer) => _renderer = renderer;

    public int Order => -1000;

    public void Draw3D(RenderFrame frame)
    {
    }

    public void Draw2D(RenderFrame frame)
    {
        if (frame.Camera != null)
        {
            return;
        }

        Paint(frame.Width, frame.Height, _renderer.Layer<UiLayer>()?.Fonts);
    }

    /// <summary>
    /// A whole frame of the card, straight after the window opens and before anything else is made: the player
    /// sees the game's name while the renderer and the scenes are built behind it.
    /// </summary>
    public static void PaintFrame(UiFonts fonts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Paint(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fonts);
        Raylib.EndDrawing();
    }

    private static void Paint(int w, int h, UiFonts? fonts)
    {
        Raylib.DrawRectangle(0, 0, w, h, Background);

        // A small stack of food on a counter, as the game's own scene shows once it is up.
        float unit = h / 540f;
        var counter = new Rectangle((w / 2f) - (150 * unit), (h * 0.62f) - (10 * unit), 300 * unit, 22 * unit);
        Raylib.DrawRectangleRounded(counter, 0.4f, 8, Counter);
        for (int i = 0; i < Pieces.Length; i++)
        {
            float width = (110 - (i * 18)) * unit;
            var piece = new Rectangle((w - width) / 2f, counter.Y - ((i + 1) * 26 * unit), width, 24 * unit);
            Raylib.DrawRectangleRounded(piece, 0.6f, 8, Pieces[i]);
        }

        Centred(fonts, Application.ProductName, true, 52 * unit, h * 0.22f, w);
        Centred(fonts, Tagline, false, 22 * unit, (h * 0.22f) + (66 * unit), w);
    }

    private static void Centred(UiFonts? fonts, string text, bool bold, float size, float y, int width)
    {
        Font font = fonts?.Get(bold, size, out _) ?? Raylib.GetFontDefault();
        Vector2 measured = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, new Vector2((width - measured.X) / 2f, y), size, 0f, Ink);
    }
}
