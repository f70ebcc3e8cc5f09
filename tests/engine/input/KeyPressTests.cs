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
