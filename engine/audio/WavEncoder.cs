/*
 * Builds a complete WAV image in memory: a fixed 44-byte header, then the clip's interleaved
 * samples in unchanged order as little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Hearth;

/// <summary>Writes a clip as a 16-bit PCM WAV file image, the format every back end and tool reads.</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ReadOnlySpan<float> samples = clip.Samples;
        var bytes = new byte[HeaderSize + (samples.Length * 2)];
        Span<byte> b = bytes;
        int dataSize = samples.Length * 2;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36; one stereo frame has
        // 4 data bytes and stores 40.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            // Samples outside -1..1 must be limited before the cast, since 1.5 would scale to
            // about 49150, beyond a short; -1 becomes -32767.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderSize + (i * 2))..], (short)MathF.Round(s * 32767f));
        }

        return bytes;
    }
}
