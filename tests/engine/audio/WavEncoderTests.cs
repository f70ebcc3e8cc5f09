/*
 * Checks the bytes WavEncoder writes for a 16-bit stereo clip, and the shapes AudioClip refuses.
 */
using System.Buffers.Binary;
using Hearth;

namespace Tests.Engine.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void EncodesSixteenBitPcmWithClampedSamples()
    {
        var clip = new AudioClip("stereo", [0f, 1f, -1f, 0.5f, 2f, -3f], 2, 22050);

        byte[] wav = WavEncoder.Encode(clip);

        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // In the 44-byte header, channels sit at 22, the rate at 24 and the data size at 40: six
        // samples of two bytes make 12.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples are clamped, then scaled by 32767, so 0.5 becomes 16383.5 and rounds to 16384.
        short[] expected = [0, 32767, -32767, 16384, 32767, -32767];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2))));
        }
    }

    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(1, 10, 6)]
    [InlineData(2, 44100, 5)]
    public void ClipRejectsBadShape(int channels, int rate, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, rate));
}
