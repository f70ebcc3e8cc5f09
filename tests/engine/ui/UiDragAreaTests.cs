/*
 * Drives a UiDragArea with scripted pointer input and checks when its events fire. Each test
 * changes the pointer, then runs a frame so that the interface reads the new state before the next
 * change. The first test follows a whole drag from press to release, and the second has the drag's
 * own handler make its page not interactable.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class UiDragAreaTests
{
    [Fact]
    public void DragBeginsPastTheThresholdAndReportsEveryMove()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        var area = UiScene.Image("Drag area", canvas.Transform, 0, 0, 960, 540).SceneObject.AddComponent<UiDragArea>();
        area.DragThreshold = 6f;
        int began = 0, steps = 0, ended = 0;
        area.DragBegan += () => began++;
        area.Dragged += () => steps++;
        area.DragEnded += () => ended++;

        pointer.Press(new Vector2(400, 300));
        e.Frames(1);
        // Three units of travel stay under the threshold of 6, so no drag begins.
        pointer.MoveTo(new Vector2(403, 300));
        e.Frames(1);
        Assert.Equal(0, began);

        pointer.MoveTo(new Vector2(420, 300));
        e.Frames(1);
        pointer.MoveTo(new Vector2(450, 310));
        // The second frame brings no movement and must raise no step: the moves to 420 and 450
        // give two. DragTotal counts from the press at (400, 300), including the travel under the
        // threshold.
        e.Frames(2);
        Assert.Equal(1, began);
        Assert.Equal(2, steps);
        Assert.Equal(new Vector2(50, 10), area.DragTotal);

        pointer.Release();
        e.Frames(1);
        Assert.Equal(1, ended);
        Assert.False(area.IsDragging);
    }

    [Fact]
    public void DragOnAPageThatStopsBeingInteractableEndsAtOnce()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup page = UiScene.Group("Tutorial", canvas.Transform);
        var area = UiScene.Image("Drag area", page.Transform, 0, 0, 960, 540).SceneObject.AddComponent<UiDragArea>();
        int steps = 0;
        // The handler hides its own page, as a tutorial page does on the first drag.
        area.Dragged += () =>
        {
            steps++;
            page.Interactable = false;
        };

        pointer.Press(new Vector2(400, 300));
        e.Frames(1);
        // Later moves must raise nothing, because the first step already switched the page off.
        for (int i = 1; i <= 10; i++)
        {
            pointer.MoveTo(new Vector2(400 + (i * 10), 300));
            e.Frames(1);
        }

        Assert.Equal(1, steps);
    }
}
