/*
 * Measures the cost and allocation of interface frames. Run builds a page of 40 buttons with
 * number captions and one world label, puts the pointer under script control, and lets 30 frames
 * pass before timing starts. Each measured operation then moves the held pointer and runs one
 * frame, and the medians go into one line of key=value text. Node supplies the placed objects that
 * the page, buttons and captions hang on.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>A page of 40 buttons with number captions and a world label, the pointer held and moving over them.</summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";

    public string Description => "interface frame: layout, pointer routing and tints of 40 buttons with captions, pointer dragging";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var input = new ScriptedInput();
        Input.Source = input;
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var pageObject = Node("Page", canvas.Transform, 0, 0, 960, 540);
        pageObject.GetComponent<RectTransform>()!.Stretch();
        pageObject.AddComponent<PageGroup>().Alpha = 0.9f;
        for (int i = 0; i < 40; i++)
        {
            // Eight columns and five rows: button 13 lands in column 5, row 1, at (550, 90).
            SceneObject button = Node("Button " + i, pageObject.Transform, (i % 8) * 110, (i / 8) * 90, 100, 80);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>();
            Node("Caption", button.Transform, 0, 0, 100, 80).AddComponent<UiText>().SetInteger(i);
        }

        new SceneObject("Runner").AddComponent<WorldLabel>().SetInteger(3);
        input.Press(new Vector2(50, 40));
        host.RunFrames(30);
        int frame = 0;
        // The x position sweeps from 50 to 449 and then jumps back, crossing columns that are 110
        // apart. The y offset reads the counter after its increment, so the first point is (50,
        // 41).
        Measurement m = context.Measure(
            () =>
            {
                // Across buttons, so hover, press and tint states keep changing.
                input.MoveTo(new Vector2(50 + (frame++ % 400), 40 + (frame % 3)));
                host.RunFrame(1f / 60f);
            },
            context.Quick ? 200 : 1000,
            600);
        return string.Create(CultureInfo.InvariantCulture, $"buttons=40 frame_us={m.MedianMicroseconds:0.0} frame_bytes={m.BytesPerOperation:0.0}");
    }

    private static SceneObject Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }
}
