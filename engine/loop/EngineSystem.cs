namespace Hearth;

/// <summary>
/// A subsystem the engine loop calls at fixed points of every frame (physics, input, tweens, drawing, saving).
/// Lower <see cref="Order"/> runs first within a point.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After the physics-step hooks of one step: advance the world and report contacts.</summary>
    public virtual void PhysicsStep(float deltaTime)
    {
    }

    /// <summary>Once per frame, after the physics steps and before any first-frame or every-frame hook.</summary>
    public virtual void PollInput()
    {
    }

    /// <summary>After the routines of the frame: advance tweens.</summary>
    public virtual void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>After the late hooks: draw the frame.</summary>
    public virtual void Draw()
    {
    }

    /// <summary>After the end-of-frame routines, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame()
    {
    }

    /// <summary>A scene object is about to be removed (its hooks have run).</summary>
    public virtual void ObjectDestroyed(SceneObject obj)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    public virtual void Shutdown()
    {
    }
}
