namespace Hearth;

/// <summary>
/// The enabled particle emitters, for the renderer; moves the live particles once a frame after the updates. A
/// level holds a few dozen emitters and most are idle: one pass here skips them where a hook each would not.
/// </summary>
public sealed class ParticleWorld : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = [];

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++)
            {
                n += _emitters[i].AliveCount;
            }

            return n;
        }
    }

    public static ParticleWorld Of() => EngineHost.Require().GetOrAddSystem<ParticleWorld>();

    public override void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _emitters.Count; i++)
        {
            ParticleEmitter emitter = _emitters[i];
            if (emitter.AliveCount > 0)
            {
                emitter.Simulate(emitter.UnscaledTime ? unscaledDeltaTime : deltaTime);
            }
        }
    }

    internal void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
