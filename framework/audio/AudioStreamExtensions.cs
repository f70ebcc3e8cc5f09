/*
 * Lets a caller who holds only the read-only IAudioStream change or stop the sound, by passing
 * each call through Concrete to reach the AudioStream behind it. A null or destroyed stream is
 * logged and skipped, and the setters return the reference they were given, so a chain still runs
 * to its end.
 */
using Hearth;

namespace Tamsel;

/// <summary>Fluent changes to a stream that <c>Play</c> gave back.</summary>
public static class AudioStreamExtensions
{
    public const string StreamNotFound = "Stream not found.";

    public static IAudioStream? SetID(this IAudioStream? stream, string? id)
    {
        if (Concrete(stream) is { } s)
        {
            s.ID = id;
        }

        return stream;
    }

    public static IAudioStream? SetOnComplete(this IAudioStream? stream, Action? onComplete)
    {
        Concrete(stream)?.SetOnComplete(onComplete);
        return stream;
    }

    public static IAudioStream? SetOverrideGroupFlags(this IAudioStream? stream, OverrideSettingsFlag overrideSettingsFlag)
    {
        if (Concrete(stream) is { } s)
        {
            s.OverrideGroupFlags = overrideSettingsFlag;
        }

        return stream;
    }

    /// <summary>Stops the sound and runs its completion callbacks (a pooled stream goes back to its pool first).</summary>
    public static void Stop(this IAudioStream? stream) => Concrete(stream)?.Stop();

    private static AudioStream? Concrete(IAudioStream? stream)
    {
        // A destroyed component is still a non-null reference, so the null test alone would let it
        // through.
        if (stream is null || stream is Component { Destroyed: true })
        {
            Log.Warning(StreamNotFound);
            return null;
        }

        return stream as AudioStream
            ?? throw new ArgumentException($"Only {nameof(AudioStream)} components can be changed; {stream.GetType().Name} is not one.", nameof(stream));
    }
}
