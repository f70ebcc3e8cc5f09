/*
 * Checks that NativeOutputCapture catches text written straight to the process's output
 * descriptors, which replacing Console.Out would miss.
 */
using System.Runtime.InteropServices;
using System.Text;
using SnackStack.App;

namespace Tests.App;

public sealed class NativeOutputCaptureTests
{
    [Fact]
    public void WhatNativeCodePrintsWhileCaughtIsHandedBackNotShown()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        NativeOutputCapture? capture = NativeOutputCapture.Start();
        Assert.NotNull(capture);
        byte[] noise = Encoding.ASCII.GetBytes("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n");
        byte[] more = Encoding.ASCII.GetBytes("WARNING: AUDIO: Failed to initialize playback device\n");
        // Descriptor 2 is standard error and 1 standard output; both must land in one string, in
        // the order written.
        _ = Write(2, noise, noise.Length);
        _ = Write(1, more, more.Length);

        string caught = capture.Stop();

        Assert.Equal("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nWARNING: AUDIO: Failed to initialize playback device\n", caught);
        // A second Stop is allowed and returns an empty string, not the old text again.
        Assert.Equal(string.Empty, capture.Stop());
    }

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte[] buffer, nint count);
}
