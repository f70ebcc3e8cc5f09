using System.Numerics;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>
/// Records, every physics step after every runner has run, the velocity a runner handed its body: what the step
/// integrates, before contacts change it.
/// </summary>
[ExecutionOrder(100_000)]
public sealed class VelocityProbe : Component
{
    public Character? Runner { get; set; }

    public List<Vector3> Velocities { get; } = [];

    public List<float> YVelocities { get; } = [];

    public List<float> AnimationSpeeds { get; } = [];

    /// <summary>A probe on <paramref name="runner"/>, already past its first frame (one step run) and empty.</summary>
    public static VelocityProbe On(RaceRig rig, Character runner)
    {
        var probe = new SceneObject("Probe " + runner.Name).AddComponent<VelocityProbe>();
        probe.Runner = runner;
        rig.Steps(1);
        probe.Clear();
        return probe;
    }

    public void Clear()
    {
        Velocities.Clear();
        YVelocities.Clear();
        AnimationSpeeds.Clear();
    }

    protected internal override void FixedUpdate()
    {
        if (Runner == null)
        {
            return;
        }

        Velocities.Add(Runner.Body.Velocity);
        YVelocities.Add(Runner.YVelocity);
        AnimationSpeeds.Add(Runner.AnimationController.Animator?.GetFloat("MovementSpeed") ?? float.NaN);
    }
}
