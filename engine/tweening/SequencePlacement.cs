namespace Hearth;

/// <summary>Where a sequence puts a new entry on its timeline.</summary>
internal enum SequencePlacement
{
    Append,
    Join,
    Insert,
    Prepend,
}
