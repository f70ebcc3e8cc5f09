/*
 * Carries the place and cause of a content error both as separate properties, which
 * ContentFault.From copies, and joined into the exception message.
 */
namespace Hearth;

/// <summary>A content file (template, scene, asset) that cannot be used, with where and why.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    /// <summary>
    /// Null parts are left out: file "a.json", no object, field "type" and problem "bad" give
    /// "a.json, field 'type': bad".
    /// </summary>
    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        string where = file;
        if (objectPath != null)
        {
            where += $": object '{objectPath}'";
        }

        if (field != null)
        {
            where += $", field '{field}'";
        }

        return $"{where}: {problem}";
    }
}
