namespace Tamsel;

/// <summary>The game speed and pause, with change events; a speed asked for while paused applies on resume.</summary>
public interface ITimeManager
{
    float LastTimeScale { get; }

    float Timescale { get; set; }

    bool IsPaused { get; set; }

    event Action<bool>? OnPauseEvent;

    event Action<float>? OnTimescaleChangedEvent;
}
