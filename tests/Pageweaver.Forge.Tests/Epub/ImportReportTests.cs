/*
 * Fills import reports by hand, without importing a book, and checks how long lines and embedded
 * data are shortened and in what order the text puts its sections.
 */
using Pageweaver.Forge.Epub;

namespace Pageweaver.Forge.Tests.Epub;

/// <summary>The import report as a teacher reads it: what a child gets first, then the problems, and no line that carries a file's content.</summary>
public sealed class ImportReportTests
{
    /// <summary>
    /// The 82 counts the whole data URI up to the closing quote: 22 characters of prefix and 60 of
    /// encoded data.
    /// </summary>
    [Theory]
    [InlineData("a picture <img src=\"data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk\"/> is left out",
        "a picture <img src=\"data:... (82 characters of a file written into the book)\"/> is left out")]
    [InlineData("short line", "short line")]
    public void A_data_uri_is_named_and_not_copied(string line, string kept)
    {
        Assert.Equal(kept, ImportReport.Clean(line));
    }

    [Fact]
    public void No_line_is_longer_than_the_limit()
    {
        var report = new ImportReport();
        report.AddNotCarried("OEBPS/a.xhtml: " + new string('x', 5000));
        report.AddProblem(new string('y', 301));

        // The 4 allows for the marker of two spaces, a dash and a space before a listed line.
        Assert.All(report.Text().Split('\n'), line => Assert.True(line.Length <= ImportReport.MaxLine + 4, $"a line of {line.Length} characters"));
        Assert.EndsWith("...", report.NotCarriedOver[0], StringComparison.Ordinal);
    }

    [Fact]
    public void What_a_child_gets_comes_first_then_the_problems_then_the_details()
    {
        // Entries are added in the reverse of the expected order, so the order must come from Text
        // and not from the calls.
        var report = new ImportReport();
        report.AddMade("page 0: 3 words.");
        report.AddProblem("No sound.");
        report.AddSummary("1 page, silent.");

        var text = report.Text();
        Assert.StartsWith("1 page, silent.\n\nProblems:\n  - No sound.\n", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("Made:", StringComparison.Ordinal) > text.IndexOf("Problems:", StringComparison.Ordinal));
    }
}
