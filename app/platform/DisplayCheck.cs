using System.Runtime.InteropServices;

namespace SnackStack.App;

/// <summary>
/// Opening a window where there is no display crashes inside the native library, so look before opening one: the
/// window needs an X11 display (on Wayland, XWayland provides one and sets DISPLAY) whose server answers.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can be opened here, or none when one can.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable, XServerAnswers) : null;

    /// <summary>The same with the environment and the server check given, so every case can be tried anywhere.</summary>
    public static string? Problem(Func<string, string?> environment, Func<bool> serverAnswers)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : "only WAYLAND_DISPLAY is set, and the window needs an X11 display; XWayland would set DISPLAY";
        }

        return serverAnswers() ? null : $"DISPLAY is '{display}', but no X server answers there";
    }

    /// <summary>Connects to the X server named by DISPLAY the way the window library will, and hangs up again.</summary>
    private static bool XServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            {
                return false;
            }

            nint connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0)
            {
                return false;
            }

            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
