namespace Hearth;

/// <summary>What one particle looks like when drawn.</summary>
public enum ParticleShape
{
    /// <summary>A small ball: food crumbs, sparkles.</summary>
    Sphere,

    /// <summary>A thin tumbling square: confetti.</summary>
    Flake,
}
