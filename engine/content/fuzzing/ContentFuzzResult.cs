namespace Hearth;

/// <summary>How the readers took a run of mutated documents: refused cleanly, accepted, or failed some other way.</summary>
internal sealed class ContentFuzzResult
{
    public const int MaxSamples = 10;

    public int Mutations { get; private set; }

    /// <summary>Refused with a <see cref="ContentException"/> naming the mutated file.</summary>
    public int CleanErrors { get; internal set; }

    /// <summary>Read without complaint (many mutations leave a valid document).</summary>
    public int Accepted { get; internal set; }

    /// <summary>Any other exception, or a content error naming some other file: a reader bug.</summary>
    public int RawExceptions { get; internal set; }

    /// <summary>Accepted documents holding a number that is not finite (an overflow slipped through).</summary>
    public int AcceptedNonFinite { get; internal set; }

    /// <summary>A hash of every mutated document, in order: the same seed gives the same run.</summary>
    public ulong Fingerprint { get; private set; } = 14695981039346656037;

    /// <summary>The first failures: file, the mutation, and what went wrong.</summary>
    public List<string> Samples { get; } = [];

    public bool Clean => RawExceptions == 0 && AcceptedNonFinite == 0;

    public string Summary() =>
        $"mutations={Mutations} clean_errors={CleanErrors} accepted={Accepted} raw_exceptions={RawExceptions} accepted_non_finite={AcceptedNonFinite}";

    internal void Fed(string document)
    {
        Mutations++;
        foreach (char c in document)
        {
            Fingerprint = (Fingerprint ^ c) * 1099511628211;
        }
    }

    internal void Sample(string text)
    {
        if (Samples.Count < MaxSamples)
        {
            Samples.Add(text);
        }
    }
}
