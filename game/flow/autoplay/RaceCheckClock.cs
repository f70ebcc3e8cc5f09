using Hearth;

/// <summary>Counts frames and simulated time the same way while recording and replaying, and says when a checkpoint is due.</summary>
internal struct RaceCheckClock
{
    private double _elapsed;
    private double _nextCheck;

    public int Frame { get; private set; }

    /// <summary>Advances by this frame; true when a simulated second has passed since the last checkpoint.</summary>
    public bool Tick()
    {
        Frame++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed + 1e-9 < _nextCheck)
        {
            return false;
        }

        _nextCheck += 1.0;
        return true;
    }
}
