namespace Hearth;

/// <summary>
/// The one shared random generator of the game (xorshift128). Seeded by level assembly so that a level's random
/// choices repeat exactly; integer-only state keeps it identical on every platform.
/// </summary>
public static class GameRandom
{
    private static uint _x, _y, _z, _w;

    static GameRandom() => InitState(0);

    /// <summary>The full generator state, to save and restore a stream of draws.</summary>
    public static (uint X, uint Y, uint Z, uint W) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    public static void InitState(int seed)
    {
        _x = unchecked((uint)seed);
        _y = unchecked((_x * 1812433253u) + 1u);
        _z = unchecked((_y * 1812433253u) + 1u);
        _w = unchecked((_z * 1812433253u) + 1u);
    }

    public static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) * (1f / 0x7FFFFF);

    /// <summary>Uniform float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        uint bits = NextUInt() & 0x7FFFFFu;
        if (bits == 0)
        {
            return min;
        }

        if (bits == 0x7FFFFFu)
        {
            return max;
        }

        float result = min + ((max - min) * (bits * (1f / 0x7FFFFF)));
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return Math.Clamp(result, lo, hi);
    }

    /// <summary>Uniform integer in [min, max): the upper bound is excluded; an empty range gives <paramref name="min"/>.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }
}
