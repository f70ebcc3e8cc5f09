namespace Hearth;

/// <summary>The enabled particle emitters, for the renderer.</summary>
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

    internal void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
