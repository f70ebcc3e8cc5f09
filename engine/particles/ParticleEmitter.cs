using System.Numerics;

namespace Hearth;

/// <summary>
/// Bursts of short-lived particles (food pops, coin sparkles, confetti) simulated in world space: they fly out in
/// a cone, fall under gravity, slow by drag, and shrink and fade over their life. The particles live in a pool
/// sized up front (grown only when a burst does not fit) and use their own seeded random numbers, so effects
/// never disturb the game's shared generator.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private const int MaxCapacity = 4096;

    [SerializeField]
    private int _capacity = 64;

    [SerializeField]
    private int _burstCount = 16;

    [SerializeField]
    private Vector2 _lifetime = new(0.5f, 0.9f);

    [SerializeField]
    private Vector2 _speed = new(2f, 4f);

    [SerializeField]
    private Vector3 _direction = new(0f, 1f, 0f);

    [SerializeField]
    private float _spread = 40f;

    [SerializeField]
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    [SerializeField]
    private float _drag = 0.6f;

    [SerializeField]
    private Vector2 _startSize = new(0.12f, 0.22f);

    [SerializeField]
    private float _endSize = 0.3f;

    [SerializeField]
    private Color _startColor = Color.White;

    [SerializeField]
    private Color _endColor = Color.White;

    [SerializeField]
    private ParticleShape _shape = ParticleShape.Sphere;

    [SerializeField]
    private float _spin = 360f;

    [SerializeField]
    private uint _seed = 2463534242u;

    [SerializeField]
    private bool _unscaledTime;

    private Particle[] _particles = [];
    private int _count;
    private uint _random;

    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Clamp(value, 1, MaxCapacity);
            if (_particles.Length < _capacity)
            {
                Array.Resize(ref _particles, _capacity);
            }
        }
    }

    /// <summary>Particles made by <see cref="Play"/>.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = Math.Max(0, value);
    }

    /// <summary>Seconds, drawn between x and y.</summary>
    public Vector2 Lifetime
    {
        get => _lifetime;
        set => _lifetime = value;
    }

    /// <summary>World units per second, drawn between x and y.</summary>
    public Vector2 Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Centre of the cone the particles fly out in, in the emitter's local frame.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Half-angle of the cone in degrees (180 for all directions).</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Math.Clamp(value, 0f, 180f);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>World units, drawn between x and y.</summary>
    public Vector2 StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    /// <summary>Size at death as a fraction of the start size.</summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = MathF.Max(0f, value);
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Tint reached at death; its alpha fades the particle out.</summary>
    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>When set, each particle takes one of these colours instead of the start colour (confetti).</summary>
    public Color[]? Palette { get; set; }

    public ParticleShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    /// <summary>Most degrees per second a particle tumbles.</summary>
    public float Spin
    {
        get => _spin;
        set => _spin = value;
    }

    public uint Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = value == 0 ? 1u : value;
        }
    }

    /// <summary>Keeps moving while the game's time is paused (effects on a pause screen).</summary>
    public bool UnscaledTime
    {
        get => _unscaledTime;
        set => _unscaledTime = value;
    }

    public int AliveCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>One burst of <see cref="BurstCount"/> particles from the emitter's position.</summary>
    public void Play() => Emit(_burstCount);

    public void Emit(int count) => Emit(count, Transform.Position);

    /// <summary>A burst at a world position (the emitter's direction still applies).</summary>
    public void Emit(int count, Vector3 worldPosition)
    {
        if (count <= 0)
        {
            return;
        }

        EnsureRoom(count);
        Vector3 axis = Transform.TransformDirection(_direction.LengthSquared() > 1e-8f ? Vector3.Normalize(_direction) : Vector3.UnitY);
        Color[]? palette = Palette;
        int make = Math.Min(count, _particles.Length - _count);
        for (int i = 0; i < make; i++)
        {
            ref Particle p = ref _particles[_count++];
            p.Position = worldPosition;
            p.Velocity = ConeDirection(axis) * Range(_speed.X, _speed.Y);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Range(_lifetime.X, _lifetime.Y));
            p.StartSize = Range(_startSize.X, _startSize.Y);
            p.StartColor = palette is { Length: > 0 } ? palette[(int)(NextUInt() % (uint)palette.Length)] : _startColor;
            p.SpinAxis = Vector3.Normalize(new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)) + new Vector3(0.01f, 0f, 0f));
            p.Angle = Range(0f, 360f);
            p.SpinSpeed = Range(-_spin, _spin);
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Size and colour of a particle now.</summary>
    public void Appearance(in Particle p, out float size, out Color color)
    {
        float t = p.Life;
        // A quick swell at birth reads as a pop rather than a particle blinking into being.
        float birth = MathF.Min(1f, t / 0.08f);
        size = p.StartSize * birth * (1f + ((_endSize - 1f) * t));
        Color c = Color.Lerp(p.StartColor, p.StartColor * _endColor, t);
        float fade = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
        color = c with { A = c.A * fade };
    }

    /// <summary>Moves every particle on by <paramref name="deltaTime"/> seconds and drops the dead.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        float keep = MathF.Max(0f, 1f - (_drag * deltaTime));
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: swap the last one in.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (_gravity * deltaTime)) * keep;
            p.Position += p.Velocity * deltaTime;
            p.Angle += p.SpinSpeed * deltaTime;
            i++;
        }
    }

    protected internal override void Awake()
    {
        _particles = new Particle[_capacity];
        _random = _seed == 0 ? 1u : _seed;
    }

    protected internal override void OnEnable() => ParticleWorld.Of().Add(this);

    protected internal override void OnDisable()
    {
        ParticleWorld.Of().Remove(this);
        Clear();
    }

    private void EnsureRoom(int count)
    {
        int needed = _count + count;
        if (needed <= _particles.Length || _particles.Length >= MaxCapacity)
        {
            return;
        }

        int size = Math.Max(_particles.Length, 8);
        while (size < needed && size < MaxCapacity)
        {
            size *= 2;
        }

        Array.Resize(ref _particles, Math.Min(size, MaxCapacity));
    }

    private Vector3 ConeDirection(Vector3 axis)
    {
        // Uniform over the spherical cap of the given half-angle.
        float cosMax = MathF.Cos(_spread * MathX.Deg2Rad);
        float z = Range(cosMax, 1f);
        float phi = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        Quaternion toAxis = MathX.FromToRotation(Vector3.UnitZ, axis);
        return Vector3.Transform(local, toAxis);
    }

    private float Range(float min, float max) => min + ((max - min) * ((NextUInt() & 0xFFFFFF) / 16777215f));

    private uint NextUInt()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return _random;
    }
}
