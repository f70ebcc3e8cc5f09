/*
 * Checks the touch, hold and release events of the input controller and the mouse record each one
 * delivers. The Controller helper creates the component and collects the events in the order they
 * are raised; a test then scripts the pointer through the fixture and advances frames, since input
 * takes effect only when a frame runs. The central rule is that a hold event shows the record as
 * it stood before that frame's own sample, while the release shows the finished sum. The remaining
 * tests cover durations, pausing and the single instance.
 */
using System.Numerics;
using Hearth;
using Tamsel;

namespace Tests.Framework.Services;

public sealed class InputControllerTests
{
    [Fact]
    public void HoldOfTheDownFrameCarriesTheFreshResetRecord()
    {
        using var f = new FrameworkFixture();
        var (controller, events) = Controller();
        f.Frames(1);

        f.Input.Press(new Vector2(100, 100));
        f.Frames(1);

        // Both events come in the same frame, touch first, so index 1 is the hold of the frame in
        // which the button went down.
        Assert.Equal(["touched", "hold"], events.Select(e => e.Kind));
        IMouseData hold = events[1].Data;
        Assert.False(hold.IsTouching);
        Assert.Null(hold.PrevMousePos);
        Assert.Equal(Vector2.Zero, hold.FrameDragDelta);
        Assert.Equal(0f, hold.SummaryDragDistance);
        // The controller's own record is already touching after the frame, while the one handed to
        // the hold handler still shows the reset state.
        Assert.True(controller.MouseData.IsTouching);
    }

    /// <summary>
    /// Trace of 0, 30, 60, 40: the moves are 30, 30 and -20. Holds 2 to 4 each report the move
    /// before their own, so 0, 30, 30. The release reports the delta 40 - 0 = 40, the distance 30 +
    /// 30 + 20 = 80 and the last move -20. Delta is signed and distance is not, which is why 100,
    /// 110, 100 ends with 0 and 20.
    /// </summary>
    public static TheoryData<float[], float[], float, float, float> Drags => new()
    {
        // x positions of the held frames; frame moves seen by hold events 2..n; release delta, distance, last frame move
        { [100, 110, 100], [0, 10], 0f, 20f, -10f },
        { [50, 50, 50], [0, 0], 0f, 0f, 0f },
        { [0, 30, 60, 40], [0, 30, 30], 40f, 80f, -20f },
        { [10], [], 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void HoldEventsReportTheRecordBeforeTheirOwnSampleAndReleaseSumsTheDrag(float[] xs, float[] holdMoves, float releaseDelta, float releaseDistance, float lastMove)
    {
        using var f = new FrameworkFixture();
        var (_, events) = Controller();
        f.Frames(1);

        f.Input.Press(new Vector2(xs[0], 200));
        f.Frames(1);
        // The first position was used by the press, so the loop starts at 1 and runs one frame per
        // position; n positions give n hold events.
        for (int i = 1; i < xs.Length; i++)
        {
            f.Input.MoveTo(new Vector2(xs[i], 200));
            f.Frames(1);
        }

        f.Input.Release();
        f.Frames(1);

        var holds = events.Where(e => e.Kind == "hold").Select(e => e.Data).ToList();
        Assert.Equal(xs.Length, holds.Count);
        // The first hold belongs to the down frame and carries the reset record, so only the later
        // ones are compared with the expected moves.
        Assert.Equal(holdMoves, holds.Skip(1).Select(h => h.FrameDragDelta.X));
        IMouseData released = events.Single(e => e.Kind == "released").Data;
        // The record given out with the release still counts as touching, unlike the controller's
        // record once the release is over.
        Assert.True(released.IsTouching);
        Assert.Equal(releaseDelta, released.SummaryDragDelta.X, 3);
        Assert.Equal(0f, released.SummaryDragDelta.Y);
        Assert.Equal(releaseDistance, released.SummaryDragDistance, 3);
        Assert.Equal(lastMove, released.FrameDragDelta.X, 3);
    }

    [Fact]
    public void DurationsOfARecordReadAfterReleaseCountFromTheRelease()
    {
        using var f = new FrameworkFixture();
        var (controller, events) = Controller();
        f.Frames(1);
        f.Input.Press(Vector2.Zero);
        f.Frames(30);
        f.Input.Release();
        f.Frames(1);
        float releasedAt = Time.TimeSinceStart;

        f.Frames(60);

        IMouseData idle = controller.MouseData;
        Assert.False(idle.IsTouching);
        Assert.Equal(releasedAt, idle.TouchTimeScaled, 4);
        // The 30 held frames do not count here. The reset at release sets the touch time to that
        // moment, and the 60 frames run since then make up the one second.
        Assert.Equal(1f, idle.TouchDurationScaled, 3);
    }

    [Fact]
    public void PausedGameFreezesScaledDurationWhileUnscaledGrows()
    {
        using var f = new FrameworkFixture();
        var (controller, _) = Controller();
        f.Frames(1);
        f.Input.Press(Vector2.Zero);
        f.Frames(1);
        // Time is stopped only after the touch has begun, so the 60 frames that follow add nothing
        // to the scaled duration and a full second to the unscaled one.
        Time.TimeScale = 0f;

        f.Frames(60);

        Assert.Equal(0f, controller.MouseData.TouchDurationScaled, 4);
        Assert.Equal(1f, controller.MouseData.TouchDurationUnscaled, 3);
    }

    [Fact]
    public void PositionOfAnOldCopyIsThePointerOfNow()
    {
        using var f = new FrameworkFixture();
        var (controller, events) = Controller();
        f.Frames(1);
        f.Input.Press(new Vector2(5, 5));
        f.Frames(1);
        IMouseData kept = events[0].Data;

        f.Input.MoveTo(new Vector2(300, 40));
        f.Frames(1);

        // Position is looked up when it is read, so even a record kept from an earlier event gives
        // the current pointer, while PrevMousePos keeps the null it had at the touch.
        Assert.Equal(new Vector2(300, 40), kept.Position);
        Assert.Null(kept.PrevMousePos);
    }

    [Fact]
    public void ASecondControllerIsRemovedAtOnce()
    {
        using var f = new FrameworkFixture();
        var (first, _) = Controller();
        var second = new SceneObject("InputController").AddComponent<InputController>();

        // No frame runs between creation and this check, so the duplicate must be gone by the time
        // AddComponent returns.
        Assert.True(second.SceneObject.Destroyed);
        Assert.Same(first, InputController.Instance);
    }

    /// <summary>
    /// Handlers are attached before a test runs its first frame, so no event is missed. The records
    /// are stored as delivered, without copying, so comparing them later relies on each event
    /// having its own record.
    /// </summary>
    private static (InputController Controller, List<(string Kind, IMouseData Data)> Events) Controller()
    {
        var events = new List<(string, IMouseData)>();
        var controller = new SceneObject("InputController").AddComponent<InputController>();
        controller.OnMouseTouchedEvent += d => events.Add(("touched", d));
        controller.OnMouseHoldEvent += d => events.Add(("hold", d));
        controller.OnMouseReleasedEvent += d => events.Add(("released", d));
        return (controller, events);
    }
}
