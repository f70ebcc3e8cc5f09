using Hearth;

namespace Tests.Engine.Input;

public sealed class KeyPressTests
{
    // Per frame, what happens to F4 before the frame samples the keys: "tap" (down and up again before the sample),
    // "down", "up", "again" (up and down again), "" (nothing). Expected per frame: D = went down, H = held, U = went up.
    [Theory]
    [InlineData("tap,,", "DH,U,")]
    [InlineData("tap tap,,", "DH,U,")]
    [InlineData("down,,up,", "DH,H,U,")]
    [InlineData("down,again,up", "DH,DH,U")]
    [InlineData("tap,tap,", "DH,DH,U")]
    [InlineData("down,tap,up", "DH,DH,U")]
    public void EveryPressTheInputLayerSawCountsOnce(string script, string expected)
    {
        using var e = new EngineFixture();
        var keys = new ScriptedInput();
        Hearth.Input.Source = keys;
        var seen = new List<string>();

        foreach (string frame in script.Split(','))
        {
            foreach (string act in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (act)
                {
                    case "tap":
                        keys.Tap(Key.F4);
                        break;
                    case "down":
                        keys.SetKey(Key.F4, true);
                        break;
                    case "up":
                        keys.SetKey(Key.F4, false);
                        break;
                    case "again":
                        keys.SetKey(Key.F4, false);
                        keys.SetKey(Key.F4, true);
                        break;
                }
            }

            e.Frames(1);
            seen.Add((Hearth.Input.GetKeyDown(Key.F4) ? "D" : string.Empty) + (Hearth.Input.GetKey(Key.F4) ? "H" : string.Empty) + (Hearth.Input.GetKeyUp(Key.F4) ? "U" : string.Empty));
        }

        Assert.Equal(expected, string.Join(',', seen));
    }

    /// <summary>
    /// A source with no keys is not asked key by key, and reads as if it had answered "up" for each: a key held when
    /// the keyboard went away goes up on the next frame, and no key goes down.
    /// </summary>
    [Fact]
    public void ASourceWithoutKeysLetsEveryKeyGoUpWithoutBeingAsked()
    {
        using var e = new EngineFixture();
        var keys = new ScriptedInput();
        var source = new SwitchedKeys(keys);
        Hearth.Input.Source = source;
        keys.SetKey(Key.F4, true);
        e.Frames(1);
        Assert.True(Hearth.Input.GetKey(Key.F4));

        source.Keys = false;
        source.Asked = 0;
        e.Frames(1);
        bool upFirst = Hearth.Input.GetKeyUp(Key.F4);
        e.Frames(1);

        Assert.Equal((0, true, false, false, false), (source.Asked, upFirst, Hearth.Input.GetKeyUp(Key.F4), Hearth.Input.GetKey(Key.F4), Hearth.Input.GetKeyDown(Key.F4)));
    }

    private sealed class SwitchedKeys(IInputSource inner) : IInputSource
    {
        public bool Keys { get; set; } = true;

        public int Asked { get; set; }

        public System.Numerics.Vector2 PointerPosition => inner.PointerPosition;

        public bool PointerHeld => inner.PointerHeld;

        public bool HasKeys => Keys;

        public void Poll() => inner.Poll();

        public bool IsKeyHeld(Key key)
        {
            Asked++;
            return inner.IsKeyHeld(key);
        }

        public bool WasKeyPressed(Key key)
        {
            Asked++;
            return inner.WasKeyPressed(key);
        }
    }

    [Fact]
    public void TapReachesTheSourceBehindTheKeyboardSteering()
    {
        using var e = new EngineFixture();
        var keys = new ScriptedInput();
        Hearth.Input.Source = new KeyboardSteeringInput(keys);

        keys.Tap(Key.F3);
        e.Frames(1);

        Assert.True(Hearth.Input.GetKeyDown(Key.F3));
        Assert.False(Hearth.Input.PointerHeld);
    }
}
