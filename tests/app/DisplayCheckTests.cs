/*
 * Runs DisplayCheck.Problem against a made-up environment and a fake server probe, so the verdict
 * depends on neither the machine's real variables nor a running X server.
 */
using SnackStack.App;

namespace Tests.App;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData(":93", null, false, "DISPLAY is ':93', but no X server answers there")]
    [InlineData(null, "wayland-0", true, "only WAYLAND_DISPLAY is set")]
    [InlineData("", "wayland-0", true, "only WAYLAND_DISPLAY is set")]
    [InlineData(null, null, true, "DISPLAY and WAYLAND_DISPLAY are unset")]
    public void WindowNeedsAnX11DisplayWhoseServerAnswers(string? display, string? wayland, bool serverAnswers, string? problem)
    {
        bool asked = false;
        string? found = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            () =>
            {
                asked = true;
                return serverAnswers;
            });

        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            // Only the start of the message is compared, so advice may follow it.
            Assert.StartsWith(problem, found);
        }

        // The probe must run exactly when DISPLAY is non-empty; an empty string counts as unset.
        Assert.Equal(!string.IsNullOrEmpty(display), asked);
    }
}
