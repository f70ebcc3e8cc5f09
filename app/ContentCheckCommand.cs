using Hearth;

namespace SnackStack.App;

/// <summary>--check-content: the content check over a folder, with every level stage the program's assemblies define.</summary>
internal static class ContentCheckCommand
{
    public static int Run(string? folder, TextWriter output)
    {
        string root = Path.GetFullPath(folder ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(root))
        {
            output.WriteLine($"content check: no content folder at {root}");
            return 2;
        }

        // The check's engines run on this thread; no log sink is installed, so only fault lines reach the output.
        ContentCheckReport report = new ContentCheck(root, ProgramTypes.Instances<ILevelStage>()).Run();
        foreach (ContentFault fault in report.Faults)
        {
            output.WriteLine(fault);
        }

        output.WriteLine(report.Summary());
        return report.Faults.Count == 0 ? 0 : 1;
    }
}
