/*
 * Measures the managed memory that running frames allocate on this thread, with 40 captioned
 * buttons, a world label and a pressed, moving pointer.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class UiSystemAllocationTests
{
    [Fact]
    public void LayoutAndPointerRoutingAllocateNothingPerFrame()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup page = UiScene.Group("Page", canvas.Transform, alpha: 0.9f);
        for (int i = 0; i < 40; i++)
        {
            UiButton b = UiScene.Button("Button " + i, page.Transform, (i % 8) * 110, (i / 8) * 90, 100, 80);
            UiScene.Node("Caption", b.Transform, 0, 0, 100, 80).AddComponent<UiText>().SetInteger(i);
        }

        var runner = new SceneObject("Runner");
        runner.AddComponent<WorldLabel>().SetInteger(3);
        pointer.Press(new Vector2(50, 40));
        // These frames let one-time allocations happen before the count starts.
        e.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // X runs from 50 to 109, so the pointer leaves the first button at 100 and ends in the
            // gap before the next at 110.
            pointer.MoveTo(new Vector2(50 + i, 40 + (i % 3)));
            e.Frames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
