/*
 * Controls the engine's time scale through a speed and a pause flag. Pausing sets the engine to 0,
 * and a speed set meanwhile is only remembered in LastTimeScale, which resuming then applies.
 */
using Hearth;

namespace Tamsel;

/// <summary>Owns the engine's time scale.</summary>
public class TimeManager : Component, ITimeManager
{
    private bool _isPaused;

    public static ITimeManager? Instance { get; set; }

    public float LastTimeScale { get; private set; }

    public event Action<bool>? OnPauseEvent;

    public event Action<float>? OnTimescaleChangedEvent;

    /// <summary>The scale in force now: 0 while paused.</summary>
    public float Timescale
    {
        get => Time.TimeScale;
        set
        {
            // NaN needs its own test because a less-than comparison with it is false.
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The game speed must be 0 or more.");
            }

            // Set to 2 while paused, the engine stays at 0 but the event still reports 2; resuming
            // applies it.
            if (!_isPaused)
            {
                Time.TimeScale = value;
            }

            LastTimeScale = value;
            OnTimescaleChangedEvent?.Invoke(value);
        }
    }

    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            Time.TimeScale = value ? 0f : LastTimeScale;
            OnPauseEvent?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        LastTimeScale = Time.TimeScale;
        // An engine scale already at 0 counts as paused.
        _isPaused = LastTimeScale == 0f;
    }
}
