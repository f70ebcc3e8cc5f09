using System.Numerics;

namespace Hearth;

/// <summary>Input set by code: tests and bots press, move and release exactly as a player would.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = [];
    private HashSet<Key> _tapsComing = [];
    private HashSet<Key> _tapsSeen = [];

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public float SteeringAxis { get; set; }

    /// <summary>Taps made since the last poll become visible to this one.</summary>
    public void Poll()
    {
        (_tapsSeen, _tapsComing) = (_tapsComing, _tapsSeen);
        _tapsComing.Clear();
    }

    public bool IsKeyHeld(Key key) => _keys.Contains(key);

    public bool WasKeyPressed(Key key) => _tapsSeen.Contains(key);

    /// <summary>Presses and releases <paramref name="key"/> before the next frame samples the keys, as a very quick tap would.</summary>
    public void Tap(Key key) => _tapsComing.Add(key);

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Release() => PointerHeld = false;

    /// <summary>A key that goes down here also counts as pressed at the next poll, like a real key press.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_keys.Add(key))
            {
                _tapsComing.Add(key);
            }
        }
        else
        {
            _keys.Remove(key);
        }
    }
}
