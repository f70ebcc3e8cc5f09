using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// The window's side of the game's settings: reports focus to the game, follows the fullscreen wish (F11 toggles
/// it), and remembers the window size and fullscreen between runs in the preference store.
/// </summary>
internal sealed class WindowSettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";

    private const int SmallestWidth = 640;
    private const int SmallestHeight = 360;

    private int _windowedWidth;
    private int _windowedHeight;

    /// <summary>Puts the window back the way the player left it.</summary>
    public void Restore()
    {
        int width = PlayerPrefs.GetInt(WidthKey, 0);
        int height = PlayerPrefs.GetInt(HeightKey, 0);
        int monitor = Raylib.GetCurrentMonitor();
        int maxWidth = Math.Max(SmallestWidth, Raylib.GetMonitorWidth(monitor));
        int maxHeight = Math.Max(SmallestHeight, Raylib.GetMonitorHeight(monitor));
        if (width >= SmallestWidth && height >= SmallestHeight)
        {
            Raylib.SetWindowSize(Math.Min(width, maxWidth), Math.Min(height, maxHeight));
        }

        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        Application.Fullscreen = PlayerPrefs.GetInt(FullscreenKey, 0) == 1;
    }

    /// <summary>Once a frame, before the engine runs it.</summary>
    public void Update()
    {
        Application.SetFocused(Raylib.IsWindowFocused());
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Application.Fullscreen = !Application.Fullscreen;
        }

        bool full = Raylib.IsWindowFullscreen();
        if (Application.Fullscreen != full)
        {
            if (!full)
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }

            Raylib.ToggleFullscreen();
            if (full && _windowedWidth > 0)
            {
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }
        else if (!full)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
    }

    /// <summary>At the end of a run: the windowed size and whether the game filled the screen.</summary>
    public void Store()
    {
        if (_windowedWidth >= SmallestWidth && _windowedHeight >= SmallestHeight)
        {
            PlayerPrefs.SetInt(WidthKey, _windowedWidth);
            PlayerPrefs.SetInt(HeightKey, _windowedHeight);
        }

        PlayerPrefs.SetInt(FullscreenKey, Application.Fullscreen ? 1 : 0);
    }
}
