namespace Tamsel;

/// <summary>How a scene switch ended.</summary>
public enum LoadSceneResult
{
    Success = 0,
    Failed = 1,
    Interrupted = 2,
}
