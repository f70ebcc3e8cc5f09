/*
 * Drives an Animator on a small bone chain through a controller written as JSON, and checks the
 * current state and the bone angles. Parameter changes and requests are made first, then
 * EngineFixture.Frames advances the engine in steps of 1/60 s, during which transitions are judged
 * and poses written. Times are therefore given as frame counts. The last test feeds broken
 * controllers to the reader and checks the errors.
 */
using Hearth;

namespace Tests.Engine.Animation;

/// <summary>
/// Most tests share Machine and leave some parameters unset: Which then passes "== 0", Raised
/// counts as false and Speed passes "&lt; 0.5". Its fades are 0, so a transition shows the new pose
/// in full at once.
/// </summary>
public sealed class AnimatorStateMachineTests
{
    // "Arm" is still in Idle, pitched up 90 degrees in Up; a trigger, a bool and an int lead there.
    private const string Machine = """
        { "parameters": { "Go": "trigger", "Raised": "bool", "Which": "int", "Speed": "float" },
          "layers": [ { "name": "Base", "default": "Idle",
            "states": { "Idle": { "clip": "Still" }, "Up": { "clip": "Up" }, "Side": { "clip": "Side" } },
            "transitions": [
              { "from": "Idle", "to": "Up", "when": ["Go", "Which == 0"], "fade": 0 },
              { "from": "Idle", "to": "Side", "when": ["Go", "Which == 1"], "fade": 0 },
              { "from": "Idle", "to": "Up", "when": ["Raised"], "fade": 0 },
              { "from": "Up", "to": "Idle", "when": ["!Raised", "Speed < 0.5"], "exitTime": 0.5, "fade": 0 },
              { "from": "Side", "to": "Idle", "exitTime": 1, "fade": 0 } ] } ] }
        """;

    [Fact]
    public void TriggerMovesToTheStateItsConditionsPick()
    {
        using var e = new EngineFixture();
        Skeleton rig = TestRig.Chain();
        Animator animator = TestRig.Animate(rig, TestRig.Controller(Machine));

        // Go alone fits two transitions out of Idle; Which = 1 rules out the one to Up, though it
        // is listed first.
        animator.SetInteger("Which", 1);
        animator.SetTrigger("Go");
        e.Frames(1);

        Assert.Equal("Side", animator.CurrentStateName());
        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 0, 0, 90), 0f, 0.01f);
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatUsesIt()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));

        animator.SetTrigger("Go");
        e.Frames(1);
        Assert.Equal("Up", animator.CurrentStateName());
        // Taking the transition clears the trigger, with no call to ResetTrigger.
        Assert.False(animator.IsTriggerSet("Go"));

        // Back in Idle after the exit time, the spent trigger does not fire again.
        e.Frames(40);
        Assert.Equal("Idle", animator.CurrentStateName());
        // Which still passes "== 0", so a trigger left set would send the animator back to Up
        // within these frames.
        e.Frames(10);
        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void TriggerWaitsWhileNoTransitionCanUseIt()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));

        // 7 matches neither "== 0" nor "== 1", so both transitions that want Go are blocked.
        animator.SetInteger("Which", 7);
        animator.SetTrigger("Go");
        e.Frames(5);
        Assert.Equal("Idle", animator.CurrentStateName());
        // A trigger is spent only by a transition that is taken; a failed check leaves it set,
        // ready for the frame in which Which fits.
        Assert.True(animator.IsTriggerSet("Go"));

        animator.SetInteger("Which", 0);
        e.Frames(1);
        Assert.Equal("Up", animator.CurrentStateName());
    }

    [Fact]
    public void ResetTriggerBeforeTheUpdateLeavesNothingToPlay()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));

        // SetTrigger only records the request. Transitions are judged during a frame, so a reset
        // before the next frame cancels it completely.
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        e.Frames(3);

        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void ExitTimeHoldsTheReturnUntilTheStateHasPlayedLongEnough()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));
        animator.SetBool("Raised", true);
        e.Frames(1);
        // Raised drops right after Up is entered, so from here on only the exit time of 0.5 holds
        // the state.
        animator.SetBool("Raised", false);

        // 20 frames are a third of a second, too early to leave. The 12 below make 32, just past
        // the half second, which takes 30.
        e.Frames(20);
        Assert.Equal("Up", animator.CurrentStateName());
        e.Frames(12);
        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void OneShotStateReturnsAtItsEnd()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));

        // Play enters Side directly, without Go or Which. The way back has no conditions, only an
        // exit time of 1.
        animator.Play("Side");
        // 59 frames stop just short of one second and the two below pass it. Frame 60 itself is
        // not tested, as summed frame times may round to either side.
        e.Frames(59);
        Assert.Equal("Side", animator.CurrentStateName());
        e.Frames(2);
        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void CrossFadeBlendsFromTheLastPoseToTheNewState()
    {
        using var e = new EngineFixture();
        Skeleton rig = TestRig.Chain();
        Animator animator = TestRig.Animate(rig, TestRig.Controller(Machine));
        // One frame is needed first so that the rig holds the Idle pose, from which the fade
        // starts.
        e.Frames(1);

        animator.CrossFade("Side", 0.5f);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so the arm should be halfway to 90
        // degrees, at 45.
        e.Frames(15);

        Assert.True(animator.IsInTransition());
        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 0, 0, 45), 0f, 0.5f);
        // 35 frames in all exceed the 30 of the fade, so the pose must be Side alone.
        e.Frames(20);
        Assert.False(animator.IsInTransition());
        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 0, 0, 90), 0f, 0.01f);
    }

    [Fact]
    public void DisabledAnimatorFreezesThePose()
    {
        using var e = new EngineFixture();
        Skeleton rig = TestRig.Chain();
        Animator animator = TestRig.Animate(rig, TestRig.Controller(Machine));
        e.Frames(1);

        animator.Enabled = false;
        // The request made while disabled is kept: the bone stays at rest for five frames, then
        // takes the Up pose in the first frame after enabling.
        animator.Play("Up");
        e.Frames(5);
        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 0, 0, 0), 0f, 0.01f);

        animator.Enabled = true;
        e.Frames(1);
        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 90, 0, 0), 0f, 0.01f);
    }

    [Fact]
    public void PlayingAnUnknownStateWarnsOnceAndKeepsPlaying()
    {
        using var e = new EngineFixture();
        Animator animator = TestRig.Animate(TestRig.Chain(), TestRig.Controller(Machine));

        animator.Play("Dance");
        animator.Play("Dance");
        // Setting an unknown parameter must log a warning, not throw.
        animator.SetFloat("Nope", 1f);
        e.Frames(1);

        Assert.Equal("Idle", animator.CurrentStateName());
        // Single fails on no entry as well as on two, so the second Play must stay silent.
        Assert.Single(e.Log.Entries, x => x.Message.Contains("no state 'Dance'"));
        Assert.Contains(e.Log.Entries, x => x.Level == LogLevel.Warning && x.Message.Contains("no parameter 'Nope'"));
    }

    [Fact]
    public void UpperLayerPosesOnlyTheBonesOfItsMask()
    {
        using var e = new EngineFixture();
        Skeleton rig = TestRig.Chain();
        var clips = TestRig.Poses();
        // Both turns Arm as well as Hand. Without the mask, Arm would end at 90 degrees about z
        // instead of keeping the base layer's pitch.
        clips["Both"] = TestRig.Clip("Both", """
            { "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 0, 0, 90]] }, "Hand": { "rotation": [[0, 0, 90, 0]] } } }
            """);
        // Neither layer names a default, so each starts in its only state.
        AnimatorController controller = AnimatorControllerReader.Read("c.json", "Layered", """
            { "layers": [
                { "name": "Base", "states": { "Up": { "clip": "Up" } } },
                { "name": "Hands", "mask": ["Hand"], "states": { "Both": { "clip": "Both" } } } ] }
            """, n => clips.GetValueOrDefault(n));
        TestRig.Animate(rig, controller);

        e.Frames(1);

        Assert.InRange(TestRig.AngleTo(rig.Bone(0), 90, 0, 0), 0f, 0.01f);
        // Hand is expected at the clip's own 90 degrees about y, without the pitch of Arm added.
        Assert.InRange(TestRig.AngleTo(rig.Bone(1), 0, 90, 0), 0f, 0.01f);
    }

    [Fact]
    public void SameInputsGiveTheSamePoseAndChangedInputsDoNot()
    {
        // Each run builds a new engine, which seeds the random generator alike, so nothing carries
        // over between runs.
        static float Run(int which)
        {
            using var e = new EngineFixture();
            Skeleton rig = TestRig.Chain();
            Animator animator = TestRig.Animate(rig, TestRig.Controller(Machine));
            e.Frames(3);
            animator.SetInteger("Which", which);
            // Which by itself moves nothing, as Go is not set; this call starts the change. The
            // fade lasts 18 frames and the angle is read after 7, in mid-blend, where a timing
            // difference would show.
            animator.CrossFade(which == 0 ? "Up" : "Side", 0.3f);
            e.Frames(7);
            return TestRig.AngleTo(rig.Bone(0), 90, 0, 0);
        }

        // The repeated runs must agree exactly, while the two different targets must differ by
        // more than rounding to three decimals hides.
        Assert.Equal(Run(0), Run(0));
        Assert.Equal(Run(1), Run(1));
        Assert.NotEqual(Run(0), Run(1), 3);
    }

    /// <summary>
    /// Each row breaks one rule, and its path leads to the exact spot, such as
    /// layers[0].transitions[0].when[0]. The "every frame" row has neither a condition nor an exit
    /// time, so its transition would fire constantly and is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": { "clip": "Missing" } } } ] }""", "layers[0].states.A.clip", "no clip 'Missing'")]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "A", "to": "Z", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0].to", "no state 'Z'")]
    [InlineData("""{ "parameters": { "P": "float" }, "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "Any", "to": "A", "when": ["P"] } ] } ] }""", "layers[0].transitions[0].when[0]", "compared with a value")]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "Any", "to": "A", "when": ["Q > 1"] } ] } ] }""", "layers[0].transitions[0].when[0]", "unknown parameter 'Q'")]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A" } ] } ] }""", "layers[0].transitions[0]", "every frame")]
    [InlineData("""{ "parameters": { "P": "double" }, "layers": [] }""", "parameters.P", "unknown parameter kind")]
    [InlineData("""{ "layers": [ { "name": "B", "default": "Nope", "states": { "A": {} } } ] }""", "layers[0].default", "no state 'Nope'")]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": {}, "A": { "clip": "Up" } } } ] }""", "layers[0].states.A", "\"A\" appears twice")]
    [InlineData("""{ "layers": [ { "name": "B", "states": { "A": {} } }, { "name": "B", "states": { "A": {} } } ] }""", "layers[1].name", "layer names are unique")]
    [InlineData("""{ "layers": [ { "name": "B", "weight": 2, "states": { "A": {} } } ] }""", "layers[0].weight", "0 to 1")]
    [InlineData("""{ "layers": [ { "name": "B", "weight": 1e39, "states": { "A": {} } } ] }""", "layers[0].weight", "1e39 is too large")]
    [InlineData("""{ "parameters": { "P": "float" }, "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "Any", "to": "A", "when": ["P > NaN"] } ] } ] }""", "layers[0].transitions[0].when[0]", "is not a condition")]
    [InlineData("""{ "parameters": { "P": "float" }, "layers": [ { "name": "B", "states": { "A": {} }, "transitions": [ { "from": "Any", "to": "A", "when": ["P > 1e39"] } ] } ] }""", "layers[0].transitions[0].when[0]", "is not a condition")]
    [InlineData("""{ "layers": [ { "name": "B\udc00", "states": { "A": {} } } ] }""", "layers[0].name", "lone surrogate")]
    [InlineData("""{ "layers": [ 5 ] }""", "layers[0]", "expected an object, got the number 5")]
    public void BrokenControllerNamesTheFileAndTheField(string json, string field, string problem)
    {
        var clips = TestRig.Poses();
        // The lookup returns null for a name not among the poses, which the reader must turn into
        // the "no clip" error.
        var e = Assert.Throws<ContentException>(() => AnimatorControllerReader.Read("content/animation/controllers/Bad.json", "Bad", json, n => clips.GetValueOrDefault(n)));

        // The reader must report the path it was given, so the error leads to the file to edit.
        Assert.Equal("content/animation/controllers/Bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
