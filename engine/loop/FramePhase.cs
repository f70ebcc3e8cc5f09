namespace Hearth;

/// <summary>The parts of a frame a <see cref="FrameProfile"/> times, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Components' physics-step hooks.</summary>
    StepHooks,

    /// <summary>Systems' physics steps: the world step with its contact and trigger callbacks.</summary>
    StepSystems,

    /// <summary>Routines waiting for a physics step.</summary>
    StepRoutines,

    Input,
    FirstFrame,
    Update,

    /// <summary>Scene loads and routines.</summary>
    Routines,

    /// <summary>Tweens, animation and the interface's layout.</summary>
    Tweens,

    LateUpdate,
    Draw,
    EndOfFrame,
}
