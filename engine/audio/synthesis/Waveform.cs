namespace Hearth;

/// <summary>Oscillator shapes of the sound synthesizer, all band-limited enough to stay soft.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>First odd harmonics of a square: hollow, clarinet-like, no harsh top.</summary>
    SoftSquare,

    /// <summary>Sine with quickly fading upper partials: a plucked or struck (marimba-like) note.</summary>
    Mallet,

    /// <summary>Inharmonic partials of a small bell.</summary>
    Bell,
}
