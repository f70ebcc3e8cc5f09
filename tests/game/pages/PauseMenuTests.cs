/*
 * Drives the pause menu through a running game: it is opened by keys, by loss of focus or by a
 * direct call, then closed again, with the time scale, the audio pause and the runner's position
 * checked on the way. Further tests cover the settings inside the menu, where a volume goes from
 * the slider to the stored preferences and to the audio managers. Menu finds the menu, while Open
 * and Tap feed input and run the frames in which the game reacts to it. Time, Application and the
 * managers are reached through static members, so each test builds its own game before it touches
 * them.
 */
using Enums;
using Hearth;
using Tamsel;

namespace Tests.Game.Pages;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The ways into the pause. Open turns FocusLost into a change of focus and the others into a
    /// key tap.
    /// </summary>
    public enum Opener
    {
        Escape,
        P,
        GamepadStart,
        FocusLost,
    }

    [Theory]
    [InlineData(Opener.Escape)]
    [InlineData(Opener.P)]
    [InlineData(Opener.GamepadStart)]
    [InlineData(Opener.FocusLost)]
    public void ARaceStopsOnThePausePageAndResumesAtItsOwnSpeed(Opener opener)
    {
        using var g = new GameFixture(level: 0, seed: 3);
        g.StartRace();
        g.Seconds(1f);
        PauseMenu pause = Menu();

        Open(g, opener);
        // Read after Open has run its frames, so the distance covered before the pause took hold
        // is not counted against it.
        float z = g.Player.Transform.Position.Z;

        Assert.True(pause.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioSettingsManager.Instance!.Settings.Pause);
        g.Seconds(2f);
        Assert.Equal(z, g.Player.Transform.Position.Z, 3);
        // The page is fully visible although the time scale is zero, so its appearance cannot
        // depend on scaled time.
        Assert.Equal(1f, pause.Page.Alpha, 3);

        pause.Resume();
        g.Seconds(0.5f);

        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioSettingsManager.Instance!.Settings.Pause);
        // More than 2 units in half a second shows that the runner is moving again, not just that
        // the flags were reset.
        Assert.True(g.Player.Transform.Position.Z > z + 2f);
        Assert.False(pause.Page.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ResumingGivesBackASlowedGameItsSpeed()
    {
        using var g = new GameFixture(level: 0, seed: 3);
        // Half speed tells a menu that gives back the earlier scale from one that sets it to 1.
        TimeManager.Instance!.Timescale = 0.5f;
        PauseMenu pause = Menu();

        pause.Open();
        Assert.Equal(0f, Time.TimeScale);
        pause.Resume();

        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void LosingFocusOutsideARaceDoesNotPause()
    {
        using var g = new GameFixture(level: 0, seed: 3);
        // No race has been started here, so the game is still in its tutorial when the focus goes.
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);

        Application.SetFocused(false);
        g.Frames(2);

        Assert.False(Menu().IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EscapeClosesTheSettingsFirstThenThePage()
    {
        using var g = new GameFixture(level: 0, seed: 3);
        PauseMenu pause = Menu();
        pause.Open();
        SceneObject card = pause.Transform.Find("Pause")!.Find("Card")!.SceneObject;
        pause.SettingsButton.Click();
        Assert.True(pause.SettingsOpen);
        // ActiveInHierarchy also turns false when a parent is switched off, so the card may be
        // hidden at any level.
        Assert.False(card.ActiveInHierarchy, "the pause card shows through the settings");

        Tap(g, Key.Escape);
        Assert.False(pause.SettingsOpen);
        Assert.True(pause.IsOpen);
        Assert.True(card.ActiveInHierarchy);

        Tap(g, Key.Escape);
        Assert.False(pause.IsOpen);
    }

    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0.25f, null, 0.25f, 1f)]
    [InlineData(null, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.3f, 0.6f, 0.3f)]
    public void StoredVolumesApplyAtStartAndANeverStoredOneIsFull(float? master, float? music, float expectedMaster, float expectedMusic)
    {
        // The preferences are filled through the fixture's prepare step, and a null leaves the key
        // out altogether. The row with music at 0 keeps a stored silence apart from a missing
        // value, which has to come out as 1.
        using var g = new GameFixture(level: 0, seed: 3, prepare: prefs =>
        {
            if (master != null)
            {
                prefs.SetFloat("MasterVolume_d_float", master.Value);
            }

            if (music != null)
            {
                prefs.SetFloat("MusicVolume_d_float", music.Value);
            }
        });

        Assert.Equal(expectedMaster, AudioSettingsManager.Instance!.Settings.Volume, 4);
        Assert.Equal(expectedMusic, AudioGroupManager.Instance!.MusicGroup.Settings.Volume, 4);
    }

    [Fact]
    public void MovingASliderStoresTheVolumeAndAppliesItAtOnce()
    {
        using var g = new GameFixture(level: 0, seed: 3);
        PauseMenu pause = Menu();
        pause.Open();
        pause.SettingsButton.Click();
        // Gives the settings a few frames to appear before the slider's rectangle is read.
        g.Frames(12);
        UiRect music = pause.MusicSlider.GetComponent<RectTransform>()!.ScreenRect;

        // A quarter of the way along the slider: one that starts at 100 and is 400 wide is pressed
        // at 200.
        var at = new System.Numerics.Vector2(music.X + (music.Width * 0.25f), music.Center.Y);
        g.Input.Press(at);
        g.Frames(2);
        g.Input.Release();
        g.Frames(2);

        // The default of -1 lies outside the volume range, so a key that was not written fails
        // here.
        Assert.Equal(0.25f, g.Prefs.GetFloat("MusicVolume_d_float", -1f), 1);
        Assert.Equal(0.25f, AudioGroupManager.Instance!.MusicGroup.Settings.Volume, 1);
        // The master volume must not move along with the music slider.
        Assert.Equal(1f, AudioSettingsManager.Instance!.Settings.Volume, 4);
    }

    [Fact]
    public void ABotRaceIsPausedByThePlayersKeysWhileTheBotKeepsThePointer()
    {
        var bot = new WinningBot();
        using var g = new GameFixture(level: 0, seed: 3, input: bot);
        // The bot is the game's input and has to exist before the fixture does, so its keys can be
        // connected only now.
        bot.Keys = g.Input;
        g.Seconds(4f);
        Assert.Equal(Enums.GameState.Gameplay, g.Game.CurrentGameState);

        Tap(g, Key.Escape);
        Assert.True(Menu().IsOpen);
        float z = g.Player.Transform.Position.Z;
        g.Seconds(1f);
        Assert.Equal(z, g.Player.Transform.Position.Z, 3);

        // Opened with Escape and closed with P: either key has to work on a pause that the other
        // one began.
        Tap(g, Key.P);
        Assert.False(Menu().IsOpen);
        g.Seconds(0.5f);
        Assert.True(g.Player.Transform.Position.Z > z + 1f, "the bot's runner did not run on after the pause");
    }

    /// <summary>
    /// Includes inactive objects, so the menu is found even while it is switched off.
    /// </summary>
    private static PauseMenu Menu() => SceneObject.FindObjectOfType<PauseMenu>(includeInactive: true)!;

    private static void Open(GameFixture g, Opener opener)
    {
        switch (opener)
        {
            case Opener.FocusLost:
                Application.SetFocused(false);
                // The frame between losing and regaining focus lets the game notice the loss. The
                // focus is back before the test looks, so the pause must outlast its return.
                g.Frames(1);
                Application.SetFocused(true);
                break;
            default:
                Tap(g, opener switch { Opener.Escape => Key.Escape, Opener.P => Key.P, _ => Key.GamepadStart });
                break;
        }

        // Enough frames for the page to open before the caller reads the runner's position.
        g.Frames(15);
    }

    private static void Tap(GameFixture g, Key key)
    {
        g.Input.Tap(key);
        g.Frames(1);
    }
}
