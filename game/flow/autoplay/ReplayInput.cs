using System.Globalization;
using System.Numerics;
using Hearth;

/// <summary>
/// Plays a recorded race back frame by frame: the loop asks it for each frame's length, the game reads the recorded
/// pointer and keys, and once a simulated second the race's fingerprint is compared with the recorded one.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly RaceRecording _recording;
    private RaceCheckClock _clock;
    private int _next;
    private int _checkpoint;
    private RaceFrame _current;

    public ReplayInput(RaceRecording recording) => _recording = recording ?? throw new ArgumentNullException(nameof(recording));

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => _next >= _recording.Frames.Count;

    /// <summary>Checkpoints compared so far and found equal.</summary>
    public int Matched { get; private set; }

    /// <summary>The first checkpoint that differed, with the frame of the last one that matched; none while all match.</summary>
    public (int Frame, int LastMatchingFrame, ulong Recorded, ulong Replayed)? Mismatch { get; private set; }

    public string? MismatchReport => Mismatch is { } m
        ? string.Format(CultureInfo.InvariantCulture, "replay differs from the recording first at frame {0} (the race still matched at frame {1}): recorded {2:x16}, replayed {3:x16}", m.Frame, m.LastMatchingFrame, m.Recorded, m.Replayed)
        : null;

    public Vector2 PointerPosition => new(_current.X, _current.Y);

    public bool PointerHeld => _current.Held;

    /// <summary>The length of the next frame to run, as recorded; false when the recording is over.</summary>
    public bool TryNextDelta(out float delta)
    {
        if (Finished)
        {
            delta = 0f;
            return false;
        }

        delta = _recording.Frames[_next].Delta;
        return true;
    }

    public bool IsKeyHeld(Key key) => (_current.KeysHeld & (1 << (int)key)) != 0;

    public bool WasKeyPressed(Key key) => (_current.KeysPressed & (1 << (int)key)) != 0;

    public void Poll()
    {
        if (_clock.Tick() && Mismatch == null && _checkpoint < _recording.Checkpoints.Count)
        {
            RaceCheckpoint expected = _recording.Checkpoints[_checkpoint];
            if (expected.Frame == _clock.Frame)
            {
                ulong actual = RaceStateHash.Compute();
                if (actual == expected.Hash)
                {
                    Matched++;
                }
                else
                {
                    int last = _checkpoint > 0 ? _recording.Checkpoints[_checkpoint - 1].Frame : 0;
                    Mismatch = (expected.Frame, last, expected.Hash, actual);
                }

                _checkpoint++;
            }
        }

        _current = _next < _recording.Frames.Count ? _recording.Frames[_next] : default;
        _next++;
    }
}
