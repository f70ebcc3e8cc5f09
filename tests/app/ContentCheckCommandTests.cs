/*
 * Runs the content check in-process against a StringWriter and tests its three exit codes: 0 for
 * clean content, 1 for faults and 2 for a missing folder. The faulty case builds its own content
 * folder, while the first test passes null to check the shipped content.
 */
using SnackStack.App;
using Tests.Engine.Content;

namespace Tests.App;

public sealed class ContentCheckCommandTests
{
    [Fact]
    public void ShippedContentPassesTheCheck()
    {
        var output = new StringWriter();

        int exit = ContentCheckCommand.Run(null, output);

        // The output serves as the failure message, so a failing check shows its faults.
        Assert.True(exit == 0, output.ToString());
        Assert.StartsWith("content check: ", output.ToString(), StringComparison.Ordinal);
        Assert.EndsWith(": no faults" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void FaultsArePrintedOneALineBeforeTheSummaryAndTheExitCodeIsOne()
    {
        using var content = new CheckedContent();
        content.Write("assets/Tuning.json", """{ "type": "Tuning", "fields": { "Tool": 99, "Gravity": 1e39 } }""");
        content.Write("templates/Crate.json", """{ "name": "Crate", "components": [ { "type": "Gear", "fields": { "Sped": 2 } } ] }""");
        var output = new StringWriter();

        int exit = ContentCheckCommand.Run(content.Root, output);

        // TrimEnd removes the final line break, which would otherwise give Split an extra empty
        // entry and spoil the count of three: two faults and a summary.
        string[] lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(1, exit);
        Assert.Equal(3, lines.Length);
        // Only the start is compared, so the test leaves open which Tuning field is named.
        Assert.StartsWith("content/assets/Tuning.json: Tuning/", lines[0], StringComparison.Ordinal);
        Assert.Equal("content/templates/Crate.json: Crate (Gear)/Sped: Gear has no designer-set field of this name", lines[1]);
        Assert.EndsWith("2 faults", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFolderIsSaidAndExitsTwo()
    {
        var output = new StringWriter();

        Assert.Equal(2, ContentCheckCommand.Run("/no/such/content", output));
        Assert.Contains("no content folder", output.ToString());
    }
}
