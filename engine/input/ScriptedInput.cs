using System.Numerics;

namespace Hearth;

/// <summary>Input set by code: tests and bots press, move and release exactly as a player would.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = [];

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public void Poll()
    {
    }

    public bool IsKeyHeld(Key key) => _keys.Contains(key);

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Release() => PointerHeld = false;

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }
}
