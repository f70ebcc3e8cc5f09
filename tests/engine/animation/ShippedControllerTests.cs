/*
 * Checks the shipped animator controllers against what callers ask of them by name. The first two
 * tests only load a controller and look up its states and parameters. The others attach it to a
 * built runner or mouse, set parameters or play a state, advance frames, and read back the current
 * state or the bones. On the runner, layer 0 keeps the locomotion while layer 1 plays punches and
 * throws over it.
 */
using Hearth;

namespace Tests.Engine.Animation;

/// <summary>The controllers the game plays by name: their parameters and states exist and behave.</summary>
public sealed class ShippedControllerTests
{
    [Theory]
    [InlineData("Runner", "Locomotion,Victory,Fall,Empty,Punch0,Punch1,Punch2,Throw")]
    [InlineData("Mouse", "Start,Eating,OneShootEat")]
    [InlineData("Tutorial", "TutorialPlay,TutorialNormal")]
    public void ControllerHasTheStatesThatThePlayersOfItUse(string controller, string states)
    {
        using var e = new EngineFixture(ShippedContent.Root);
        AnimatorController loaded = AnimationLibrary.Of().RequireController(controller);

        // The list is a minimum: a controller may hold further states, but removing or renaming
        // one of these fails the test.
        foreach (var state in states.Split(','))
        {
            Assert.True(loaded.FindState(state, out _, out _), $"{controller} lacks the state {state}");
        }
    }

    [Theory]
    [InlineData("MovementSpeed", AnimatorParameterType.Float)]
    [InlineData("Punch", AnimatorParameterType.Trigger)]
    [InlineData("PunchAnimation", AnimatorParameterType.Int)]
    [InlineData("ThrowFood", AnimatorParameterType.Trigger)]
    public void RunnerControllerDeclaresTheRunnerParameters(string name, AnimatorParameterType type)
    {
        using var e = new EngineFixture(ShippedContent.Root);
        AnimatorController runner = AnimationLibrary.Of().RequireController("Runner");

        int index = runner.ParameterIndex(name);
        // An unknown name must be ruled out here, since a negative index would make the lookup
        // below throw.
        Assert.True(index >= 0);
        Assert.Equal(type, runner.Parameters[index].Type);
    }

    [Theory]
    [InlineData(0, "Punch0")]
    [InlineData(1, "Punch1")]
    [InlineData(2, "Punch2")]
    public void PunchTriggerPlaysThePunchChosenByPunchAnimationAndReturns(int which, string state)
    {
        using var e = new EngineFixture(ShippedContent.Root);
        Animator animator = Runner(out _);
        animator.SetFloat("MovementSpeed", 0.15f);
        e.Frames(10);

        // The number is set before the trigger so that both are in place when the next frame picks
        // the transition.
        animator.SetInteger("PunchAnimation", which);
        animator.SetTrigger("Punch");
        e.Frames(1);

        Assert.Equal(state, animator.CurrentStateName(1));
        Assert.Equal("Locomotion", animator.CurrentStateName(0));
        // Sixty frames leave time for the punch to end and for layer 1 to fall back to Empty by
        // itself.
        e.Frames(60);
        Assert.Equal("Empty", animator.CurrentStateName(1));
    }

    [Fact]
    public void ThrowRaisesBothHandsOverTheHead()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        Animator animator = Runner(out Skeleton rig);
        e.Frames(2);

        animator.SetTrigger("ThrowFood");
        // Nineteen frames land inside the throw: the state must still be Throw while the hands are
        // up.
        e.Frames(19);

        Assert.Equal("Throw", animator.CurrentStateName(1));
        float headTop = rig.GetBone(HumanBone.Head)!.Position.Y;
        Assert.True(rig.GetBone(HumanBone.LeftHand)!.Position.Y > headTop);
        Assert.True(rig.GetBone(HumanBone.RightHand)!.Position.Y > headTop);
    }

    [Fact]
    public void MouseOneShootEatGoesBackToEatingWithTheJawOpenOnTheWay()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        Skeleton mouse = MouseBuilder.Build("Mouse");
        var animator = mouse.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Of().RequireController("Mouse");
        // Read before any frame has run, so assigning the controller must already enter its first
        // state.
        Assert.Equal("Start", animator.CurrentStateName());

        animator.Play("OneShootEat");
        e.Frames(20);
        // The jaw's turn is measured from its rest rotation, so the range holds whatever that
        // rotation is.
        Assert.InRange(MathX.Angle(mouse.Find("Jaw")!.LocalRotation, mouse.RestRotation(mouse.IndexOf("Jaw"))), 40f, 70f);

        e.Frames(60);
        Assert.Equal("Eating", animator.CurrentStateName());
    }

    private static Animator Runner(out Skeleton rig)
    {
        rig = RunnerBuilder.Build("Runner", new RunnerLook());
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Of().RequireController("Runner");
        return animator;
    }
}
