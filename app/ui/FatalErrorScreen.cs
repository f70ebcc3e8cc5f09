/*
 * Shows a final error message in the open raylib window until it is closed or a set number of
 * frames has passed. Run loops over Draw, which wraps both texts into zero-terminated UTF-8 lines
 * when the window width changes and otherwise redraws the stored lines. Measuring and drawing both
 * use BodySize with no extra spacing, so a line is drawn at the width it was measured. Run needs
 * an open window, and Dispose must come before that window closes, because the fonts hold GPU
 * textures.
 */
using System.Numerics;
using System.Text;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// The window's last screen when the game had to stop (<see cref="Application.ReportFatalError"/>): the message in
/// readable type, where the log is, and how to leave. It stays until the window is closed or --frames runs out.
/// </summary>
internal sealed unsafe class FatalErrorScreen : IDisposable
{
    private const float Margin = 48f;
    private const float TitleSize = 34f;
    private const float BodySize = 21f;
    private const float LineSpacing = 1.35f;

    private static readonly Raylib_cs.Color Background = new(44, 33, 28, 255);
    private static readonly Raylib_cs.Color Panel = new(250, 244, 234, 255);
    private static readonly Raylib_cs.Color Ink = new(58, 40, 30, 255);
    private static readonly Raylib_cs.Color Accent = new(233, 79, 55, 255);
    private static readonly Raylib_cs.Color Soft = new(236, 222, 204, 255);

    private readonly UiFonts _fonts = new();
    private readonly string _message;
    private readonly string _hint;
    private readonly List<byte[]> _messageLines = [];
    private readonly List<byte[]> _hintLines = [];
    private readonly byte[] _title = Terminated($"{Application.ProductName} had to stop");
    /// <summary>
    /// Minus one matches no real width, so the first Draw lays out the text.
    /// </summary>
    private int _laidOutWidth = -1;

    public FatalErrorScreen(string message, string logFile)
    {
        _message = message;
        _hint = $"Fix what the message names and start the game again. The log has the details:\n{logFile}\n\nClose the window to quit.";
    }

    /// <summary>Draws until the window closes or <paramref name="frames"/> have been shown; the last one goes to <paramref name="screenshot"/>.</summary>
    public void Run(int frames, string? screenshot)
    {
        Raylib.SetTargetFPS(30);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Draw();
            // The picture is taken before EndDrawing swaps the buffers, while the finished frame
            // can still be read back. Closing the window earlier ends the loop without a picture.
            if (i == frames - 1 && screenshot != null)
            {
                WriteScreenshot(screenshot);
            }

            Raylib.EndDrawing();
        }
    }

    public void Dispose() => _fonts.Dispose();

    private void Draw()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Font title = _fonts.Get(true, TitleSize, out _);
        Font body = _fonts.Get(false, BodySize, out _);
        if (width != _laidOutWidth)
        {
            _laidOutWidth = width;
            // The message loses two margins on each side, one outside the panel and one inside it;
            // the hint loses one. At width 800 they get 608 and 704 pixels.
            Wrap(_message, body, width - (4 * Margin), _messageLines);
            Wrap(_hint, body, width - (2 * Margin), _hintLines);
        }

        Raylib.ClearBackground(Background);
        Raylib.DrawRectangle(0, 0, width, 8, Accent);
        float y = Margin;
        fixed (byte* text = _title)
        {
            Raylib.DrawTextEx(title, (sbyte*)text, new Vector2(Margin, y), TitleSize, 0f, Soft);
        }

        y += TitleSize * 1.6f;
        float lineHeight = BodySize * LineSpacing;
        float panelHeight = (_messageLines.Count * lineHeight) + Margin;
        Raylib.DrawRectangleRounded(new Rectangle(Margin, y, width - (2 * Margin), panelHeight), 0.04f, 8, Panel);
        float textY = y + (Margin / 2f);
        foreach (byte[] line in _messageLines)
        {
            DrawLine(body, line, new Vector2(2 * Margin, textY), Ink);
            textY += lineHeight;
        }

        y += panelHeight + (Margin / 2f);
        foreach (byte[] line in _hintLines)
        {
            // Hint lines that would cross the bottom edge are left out, so a long message costs
            // the end of the hint first.
            if (y + lineHeight > height)
            {
                break;
            }

            DrawLine(body, line, new Vector2(Margin, y), Soft);
            y += lineHeight;
        }
    }

    private static void DrawLine(Font font, byte[] line, Vector2 at, Raylib_cs.Color colour)
    {
        fixed (byte* text = line)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, at, BodySize, 0f, colour);
        }
    }

    /// <summary>Breaks at line breaks and spaces; a word wider than the line (a long path) is broken where it must be.</summary>
    private static void Wrap(string text, Font font, float maxWidth, List<byte[]> lines)
    {
        lines.Clear();
        foreach (string paragraph in text.Split('\n'))
        {
            // The floor of 80 pixels keeps the limit positive in a very narrow window: at width
            // 150 the message would otherwise get -42.
            WrapParagraph(paragraph, font, MathF.Max(maxWidth, 80f), lines);
        }
    }

    /// <summary>
    /// Joins words while the candidate line still fits. An empty paragraph adds one empty line,
    /// which is how the hint gets the gap before its last sentence.
    /// </summary>
    private static void WrapParagraph(string text, Font font, float maxWidth, List<byte[]> lines)
    {
        var line = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Width(font, candidate) <= maxWidth)
            {
                line.Clear().Append(candidate);
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(Terminated(line.ToString()));
                line.Clear();
            }

            string rest = word;
            while (Width(font, rest) > maxWidth && rest.Length > 1)
            {
                // The whole rest is known to be too wide, so the search starts one character
                // shorter. It stops at one character, so each pass takes something off and the
                // outer loop ends even if a single glyph is wider than the line.
                int fit = rest.Length - 1;
                while (fit > 1 && Width(font, rest[..fit]) > maxWidth)
                {
                    fit--;
                }

                lines.Add(Terminated(rest[..fit]));
                rest = rest[fit..];
            }

            line.Append(rest);
        }

        lines.Add(Terminated(line.ToString()));
    }

    private static float Width(Font font, string text)
    {
        fixed (byte* p = Terminated(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, BodySize, 0f).X;
        }
    }

    /// <summary>
    /// The extra byte stays zero from allocation and ends the string for raylib. It also keeps the
    /// array non-empty, since fixed on an empty array gives a null pointer.
    /// </summary>
    private static byte[] Terminated(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        var bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static void WriteScreenshot(string path)
    {
        // Raylib queues its drawing, so the batch is flushed first; otherwise the pixels read back
        // would lack whatever is still queued.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        // Taking the full path first gives a bare name such as shot.png a folder; GetDirectoryName
        // alone would return an empty string, which CreateDirectory rejects.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written)
        {
            Log.Info($"Screenshot written to {path}");
        }
        else
        {
            Log.Error($"Could not write the screenshot {path}");
        }
    }
}
