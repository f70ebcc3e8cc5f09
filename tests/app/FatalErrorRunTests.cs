/*
 * Runs the real GameLoop headless over a scripted scene that is sound, throws while being built,
 * or throws later from a component. Exit code and captured log must agree: 0 and no errors, or
 * FatalErrorExit and one error.
 */
using Hearth;
using SnackStack.App;
using Tests.Engine;
using Tests.Engine.Loop;

namespace Tests.App;

public sealed class FatalErrorRunTests
{
    public static TheoryData<string, int> Scenes => new()
    {
        { "fine", 0 },
        { "broken while building", GameLoop.FatalErrorExit },
        { "broken on a later frame", GameLoop.FatalErrorExit },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void HeadlessRunWithBrokenContentLogsTheMessageAndExitsNonZero(string scene, int exit)
    {
        Application.Overrides.ConfigFolder ??= Path.Combine(EngineFixture.Sandbox, "config");
        Application.Overrides.StateFolder ??= Path.Combine(EngineFixture.Sandbox, "state");
        var demo = new ScriptedDemo(() =>
        {
            var user = new SceneObject("Level");
            // The object stays inactive until When is set, so the component's hooks cannot start
            // with an unset value.
            user.SetActive(false);
            user.AddComponent<BrokenContentUser>().When = scene == "broken on a later frame" ? "Routine" : "never";
            user.SetActive(true);
            if (scene == "broken while building")
            {
                throw BrokenContentUser.Broken;
            }
        });
        using var log = Log.Capture();

        int code = new GameLoop(CommandLine.Parse(["--headless", "--frames", "60"], out _), demo).Run();

        Assert.Equal(exit, code);
        // The list must match exactly, so a failure logged again on a later frame would fail the
        // test.
        Assert.Equal(exit == 0 ? [] : [BrokenContentUser.Broken.Message], log.Messages(LogLevel.Error));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith(exit == 0 ? "Headless run ended after 60 frames" : "Headless run stopped after", StringComparison.Ordinal));
    }
}
