/*
 * Checks that the data file exists, has LevelBuilder turn it and the seed into text, and only then
 * writes that text, so a failed build leaves an existing output file untouched. Returns 2 for a
 * missing data file, 1 when building or writing fails, 0 on success.
 */
using Hearth;

namespace SnackStack.App;

/// <summary>--build-level: lays a level from a level data file with the track pieces of the content beside the program.</summary>
internal static class BuildLevelCommand
{
    public static int Run(string dataFile, int seed, string outFile, TextWriter output, string? contentFolder = null)
    {
        string root = Path.GetFullPath(contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!File.Exists(dataFile))
        {
            output.WriteLine($"build-level: no level data file at {Path.GetFullPath(dataFile)}");
            return 2;
        }

        var builder = new LevelBuilder(root);
        string text;
        try
        {
            text = builder.Build(dataFile, seed);
        }
        catch (ContentException e)
        {
            output.WriteLine($"build-level: {e.Message}");
            return 1;
        }

        try
        {
            // UTF-8 without a byte order mark. I/O and access errors become a message and exit
            // code 1; other exceptions pass through to the caller.
            File.WriteAllText(outFile, text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"build-level: cannot write {outFile}: {e.Message}");
            return 1;
        }

        foreach (string line in builder.Report)
        {
            output.WriteLine("  " + line);
        }

        // The length counts UTF-16 units, not bytes, so it can differ from the file's size.
        output.WriteLine($"build-level: wrote {outFile} ({text.Length} characters, seed {seed})");
        return 0;
    }
}
