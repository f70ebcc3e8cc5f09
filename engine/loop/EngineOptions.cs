namespace Hearth;

public sealed class EngineOptions
{
    /// <summary>Folder holding templates, assets and scene documents; defaults to "content" beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Rethrow exceptions from hooks instead of logging them (tests that want a stack trace).</summary>
    public bool RethrowHookExceptions { get; init; }

    public bool Headless { get; init; } = true;
}
