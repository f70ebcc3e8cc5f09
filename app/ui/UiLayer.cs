/*
 * Draws world labels, then canvas images and text, as 2D geometry in screen pixels. Draw2D asks
 * the UiSystem for its lists and sends each item to DrawImage, or through DrawText or DrawLabel to
 * the shared DrawBlock, which splits, measures, aligns and draws the lines. The fan, line and
 * scratch buffers are fields reused by each item to avoid allocating per frame, so their contents
 * hold only until the next item and drawing must stay on one thread. Fonts and sprite textures are
 * loaded on demand and released in Dispose.
 */
using System.Numerics;
using Hearth;
using Raylib_cs;
using Color = Hearth.Color;

namespace SnackStack.App;

/// <summary>Draws the interface over the scene: world labels first (far to near), then every canvas back to front.</summary>
internal sealed unsafe class UiLayer : IRenderLayer, IDisposable
{
    private const float LineSpacing = 1.15f;
    /// <summary>
    /// Sets the size of the line arrays; SplitLines stops there, so text after the sixteenth line
    /// is not drawn.
    /// </summary>
    private const int MaxLines = 16;

    /// <summary>
    /// Takes over fonts prepared earlier, if there are any, so this layer owns them and disposes
    /// them.
    /// </summary>
    private readonly UiFonts _fonts = UiFonts.TakePrepared();
    private readonly SpriteTextures _textures = new();
    private readonly Vector2[] _fan = new Vector2[UiFill.MaxRadialPoints];
    private readonly Vector2[] _fanUv = new Vector2[UiFill.MaxRadialPoints];
    private readonly int[] _lineStart = new int[MaxLines];
    private readonly int[] _lineLength = new int[MaxLines];
    private readonly float[] _lineWidth = new float[MaxLines];
    private byte[] _scratch = new byte[256];

    public int Order => 500;

    /// <summary>The interface's fonts, for other layers that write text the same way.</summary>
    public UiFonts Fonts => _fonts;

    public void Draw3D(RenderFrame frame)
    {
    }

    public void Draw2D(RenderFrame frame)
    {
        UiSystem? ui = EngineHost.Current?.GetSystem<UiSystem>();
        if (ui == null)
        {
            return;
        }

        ui.Layout();
        // Triangles may then wind either way; with culling on, a fan whose points run in the
        // opposite direction would vanish.
        Rlgl.DisableBackfaceCulling();
        var labels = ui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel label = labels[i];
            if (label.OnScreen && label.IsActiveAndEnabled)
            {
                DrawLabel(label);
            }
        }

        var graphics = ui.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            UiGraphic g = graphics[i];
            // An alpha of 0.002 is about half a step of an 8-bit channel, so such a graphic would
            // not be visible.
            if (g.DrawColor.A <= 0.002f)
            {
                continue;
            }

            if (g is UiImage image)
            {
                DrawImage(image);
            }
            else if (g is UiText text)
            {
                DrawText(text);
            }

            // Counts graphics handled, not GPU calls: a sliced image adds one although it may draw
            // nine quads. Labels are not counted.
            frame.DrawCalls++;
        }

        // Queued geometry is drawn with the state in force at the flush, so it must be flushed
        // before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void DrawImage(UiImage image)
    {
        UiRect rect = image.DrawRect;
        Raylib_cs.Color tint = SceneRenderer.ToRaylib(image.DrawColor);
        // A missing sprite or a failed load leaves this false, and the shape is then filled with
        // the plain tint. The second TryGet below is answered from the cache.
        bool textured = image.Sprite != null && _textures.TryGet(image.Sprite, out _);
        Texture2D texture = default;
        if (textured)
        {
            _textures.TryGet(image.Sprite!, out texture);
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                UiRect shown = UiFill.Bar(rect, image.FillMethod, image.FillOrigin, image.FillAmount, out UiRect uv);
                if (shown.Width < 0.5f || shown.Height < 0.5f)
                {
                    return;
                }

                if (textured && image.Sliced && image.Sprite!.HasBorder)
                {
                    // Clip the whole sliced picture, so rounded ends stay round at any fill.
                    Rlgl.DrawRenderBatchActive();
                    // The scissor takes whole pixels, so the start is rounded down and the size
                    // up: x 10.4 and width 50.3 become 10 and 51.
                    Raylib.BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
                    DrawSliced(texture, image.Sprite, rect, tint, image.Transform.LossyScale.Y);
                    Raylib.EndScissorMode();
                }
                else if (textured)
                {
                    // The uv rectangle is in fractions of the texture and DrawTexturePro wants
                    // texels: a uv width of 0.4 on a 200-pixel texture reads 80. Cutting the
                    // source along with the target keeps a partial bar from squeezing the picture.
                    var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
                    Raylib.DrawTexturePro(texture, source, ToRectangle(shown), Vector2.Zero, 0f, tint);
                }
                else
                {
                    Raylib.DrawRectangleRec(ToRectangle(shown), tint);
                }

                return;
            case FillMethod.Radial360:
                int n = UiFill.Radial(rect, image.FillOrigin, image.FillClockwise, image.FillAmount, _fan, _fanUv);
                DrawFan(n, textured ? texture : null, tint);
                return;
        }

        if (!textured)
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), tint);
        }
        else if (image.Sliced && image.Sprite!.HasBorder)
        {
            DrawSliced(texture, image.Sprite, rect, tint, image.Transform.LossyScale.Y);
        }
        else
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(rect), Vector2.Zero, 0f, tint);
        }
    }

    private static void DrawSliced(Texture2D texture, Sprite sprite, UiRect rect, Raylib_cs.Color tint, float scale)
    {
        // X, Y, Z and W are the left, top, right and bottom borders in texels. With left and right
        // at 40, a rectangle 100 wide and scale 2, k is limited to 100 / 80 = 1.25: each border is
        // 50 wide and the middle column is empty. The Max with 1 below avoids dividing by zero
        // when a sprite has no border on an axis.
        Vector4 b = sprite.Border;

        // Borders grow with the canvas, so corners keep their look at any window size; borders larger than half
        // the rectangle would overlap, so they shrink together to fit.
        float k = MathF.Max(0f, MathF.Min(scale, MathF.Min(rect.Width / MathF.Max(1f, b.X + b.Z), rect.Height / MathF.Max(1f, b.Y + b.W))));

        // Nine pieces whose edges fall on whole pixels shared by neighbours: no seam and no gap at any scale.
        Span<float> sx = [0f, b.X, texture.Width - b.Z, texture.Width];
        Span<float> sy = [0f, b.Y, texture.Height - b.W, texture.Height];
        Span<float> dx = [MathF.Round(rect.X), MathF.Round(rect.X + (b.X * k)), MathF.Round(rect.X + rect.Width - (b.Z * k)), MathF.Round(rect.X + rect.Width)];
        Span<float> dy = [MathF.Round(rect.Y), MathF.Round(rect.Y + (b.Y * k)), MathF.Round(rect.Y + rect.Height - (b.W * k)), MathF.Round(rect.Y + rect.Height)];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float w = dx[column + 1] - dx[column];
                float h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                var source = new Rectangle(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(texture, source, new Rectangle(dx[column], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// Draws n points as n - 2 triangles that share point 0: five points give 0-1-2, 0-2-3 and
    /// 0-3-4. Fewer than three points enclose nothing.
    /// </summary>
    private void DrawFan(int n, Texture2D? texture, Raylib_cs.Color tint)
    {
        if (n < 3)
        {
            return;
        }

        // After Begin: a change of draw mode starts a new batch entry with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        // Without a sprite, raylib's default white texture lets the tint show unchanged.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(0);
            Vertex(i);
            Vertex(i + 1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(int k)
        {
            // The texture coordinate must be set first, because Vertex2f stores the current
            // coordinate and colour with the vertex.
            Rlgl.TexCoord2f(_fanUv[k].X, _fanUv[k].Y);
            Rlgl.Vertex2f(_fan[k].X, _fan[k].Y);
        }
    }

    private void DrawText(UiText text)
    {
        // Lossy scale holds the canvas scale and any punch on the way down.
        float scale = text.Transform.LossyScale.Y;
        float pixelSize = text.FontSize * scale;
        Color shadow = text.ShadowColor;
        // The shadow's alpha is multiplied by the text's, so both fade together: 0.5 under text at
        // 0.4 is drawn at 0.2.
        DrawBlock(text.Content, text.RectTransform.ScreenRect, pixelSize, text.Alignment, text.DrawColor, text.Bold, text.Shadow ? shadow with { A = shadow.A * text.DrawColor.A } : Color.Clear, text.ShrinkToFit, outline: false);
    }

    /// <summary>
    /// The rectangle only serves to centre the text, which is neither shrunk nor clipped to it.
    /// Size 20 at (400, 300) gives x 0, y 280, 800 by 40, whose middle is the point again.
    /// </summary>
    private void DrawLabel(WorldLabel label)
    {
        float size = label.PixelSize;
        Vector2 c = label.ScreenPosition;
        // The label's rectangle is generous; the text is centred on the point.
        var rect = new UiRect(c.X - (size * 20f), c.Y - size, size * 40f, size * 2f);
        Color outline = label.OutlineColor;
        DrawBlock(label.Content, rect, size, TextAnchor.MiddleCenter, label.Color, label.Bold, outline with { A = outline.A * label.Color.A }, shrink: false, outline: true);
    }

    private void DrawBlock(TextContent content, UiRect rect, float pixelSize, TextAnchor alignment, Color color, bool bold, Color shadow, bool shrink, bool outline)
    {
        ReadOnlySpan<byte> utf8 = content.Utf8;
        if (utf8.Length == 0 || pixelSize < 1f)
        {
            return;
        }

        Font font = _fonts.Get(bold, pixelSize, out int loaded);
        // UsingFallback is read after Get, because Get can drop the TTF data when rasterizing
        // fails. The built-in font is 10 pixels high, so its size goes to a multiple of ten, at
        // least 10: 26 becomes 30. A TTF is drawn at the requested size, whatever size it was
        // rasterized at.
        float size = _fonts.UsingFallback ? MathF.Max(10f, MathF.Round(pixelSize / 10f) * 10f) : loaded * (pixelSize / loaded);
        float spacing = size * 0.02f;
        int lines = SplitLines(utf8);
        float widest = 0f;
        for (int i = 0; i < lines; i++)
        {
            _lineWidth[i] = Measure(font, utf8.Slice(_lineStart[i], _lineLength[i]), size, spacing);
            widest = MathF.Max(widest, _lineWidth[i]);
        }

        if (shrink && widest > rect.Width && widest > 0f)
        {
            // Size, spacing and widths shrink by one factor, so no line is measured again: 200
            // pixels of text in a 150-pixel rectangle gives 0.75, and size 32 becomes 24.
            float k = rect.Width / widest;
            size *= k;
            spacing *= k;
            widest *= k;
            for (int i = 0; i < lines; i++)
            {
                _lineWidth[i] *= k;
            }

            // Fetches glyphs rasterized near the smaller size. The earlier font must not be used
            // after this, as Get may empty its cache and unload it.
            font = _fonts.Get(bold, size, out _);
        }

        float lineHeight = size * LineSpacing;
        // The last line adds only its own size, without the gap below: three lines at size 20 take
        // 2 x 23 + 20 = 66 pixels.
        float blockHeight = (lineHeight * (lines - 1)) + size;
        // Relies on the enum's numeric order, three columns to a row from the top left: value 4
        // gives column 1 and row 1, centred both ways.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row == 0 ? rect.Y : row == 1 ? rect.Y + ((rect.Height - blockHeight) * 0.5f) : rect.Y + rect.Height - blockHeight;
        Raylib_cs.Color main = SceneRenderer.ToRaylib(color);
        Raylib_cs.Color under = SceneRenderer.ToRaylib(shadow);
        float shadowOffset = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines; i++)
        {
            float w = _lineWidth[i];
            float left = column == 0 ? rect.X : column == 1 ? rect.X + ((rect.Width - w) * 0.5f) : rect.X + rect.Width - w;
            // Whole pixels keep the glyph atlas crisp.
            var at = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
            ReadOnlySpan<byte> line = utf8.Slice(_lineStart[i], _lineLength[i]);
            if (under.A > 0)
            {
                // An outline is four copies shifted left, right, up and down; a shadow is one copy
                // shifted down. Both go before the main text so that it covers them.
                if (outline)
                {
                    float o = MathF.Max(1f, MathF.Round(size * 0.06f));
                    DrawLine(font, line, at + new Vector2(-o, 0), size, spacing, under);
                    DrawLine(font, line, at + new Vector2(o, 0), size, spacing, under);
                    DrawLine(font, line, at + new Vector2(0, -o), size, spacing, under);
                    DrawLine(font, line, at + new Vector2(0, o), size, spacing, under);
                }
                else
                {
                    DrawLine(font, line, at + new Vector2(0f, MathF.Round(shadowOffset)), size, spacing, under);
                }
            }

            DrawLine(font, line, at, size, spacing, main);
        }
    }

    /// <summary>
    /// Stores each line as a start and length in bytes. Scanning bytes works because a newline byte
    /// never occurs inside a multi-byte UTF-8 character. The loop runs one step past the end to
    /// close the last line: "a\nb" gives (0, 1) and (2, 1), and a trailing newline gives an empty
    /// last line.
    /// </summary>
    private int SplitLines(ReadOnlySpan<byte> utf8)
    {
        int lines = 0;
        int start = 0;
        for (int i = 0; i <= utf8.Length && lines < MaxLines; i++)
        {
            if (i == utf8.Length || utf8[i] == (byte)'\n')
            {
                _lineStart[lines] = start;
                _lineLength[lines] = i - start;
                lines++;
                start = i + 1;
            }
        }

        return lines;
    }

    private float Measure(Font font, ReadOnlySpan<byte> line, float size, float spacing)
    {
        fixed (byte* p = Terminated(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    private void DrawLine(Font font, ReadOnlySpan<byte> line, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = Terminated(line))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
        }
    }

    /// <summary>
    /// The returned span points into the shared buffer and is overwritten by the next call, so it
    /// must be used at once. The zero is written each time because an earlier, longer line may have
    /// left bytes there. A 300-byte line grows the buffer from 256 to 512.
    /// </summary>
    private Span<byte> Terminated(ReadOnlySpan<byte> line)
    {
        if (_scratch.Length < line.Length + 1)
        {
            _scratch = new byte[Math.Max(line.Length + 1, _scratch.Length * 2)];
        }

        line.CopyTo(_scratch);
        _scratch[line.Length] = 0;
        return _scratch.AsSpan(0, line.Length + 1);
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
