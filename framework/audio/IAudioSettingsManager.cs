namespace Tamsel;

/// <summary>The service holding the global audio layer, which every sound obeys.</summary>
public interface IAudioSettingsManager : IAudioSettingsContainer
{
}
