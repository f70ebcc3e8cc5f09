namespace Tamsel;

/// <summary>The service handing out ready-to-play pooled streams.</summary>
public interface IAudioStreamManager
{
    /// <summary>A builder over an idle pooled stream; play it or dispose of it in the same frame.</summary>
    AudioStream.Builder GetStreamBuilder();
}
