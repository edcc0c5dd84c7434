/*
 * Runs the analytics export and device-name commands through DesktopCommandLine against a SQLite
 * store in a temporary folder. xUnit makes a new instance for each test, so each starts with its
 * own folder holding the one event the constructor logs, and Dispose deletes that folder
 * afterwards. Run returns the exit code, and what the command prints lands in the caller's
 * StringWriter.
 */
using Pageweaver.Analytics;
using Pageweaver.Desktop.CommandLine;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class AnalyticsCommandTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pageweaver-export-" + Guid.NewGuid().ToString("N"));

    public AnalyticsCommandTests()
    {
        Directory.CreateDirectory(dataDir);
        // Disposed when the constructor ends, so the store is closed before a command opens the
        // same folder.
        using var client = new SqliteAnalyticsClient(dataDir, () => new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
        client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("TOUCH_LABEL", "Text_cat"), AnalyticsParameter.Integer("TABLET_ID", 5001)]);
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static int Run(string[] args, StringWriter output) =>
        new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for an export."))
            .Invoke(args, output, TextWriter.Null);

    [Fact]
    public void Export_prints_the_stored_events_as_csv()
    {
        var output = new StringWriter();

        var code = Run(["analytics", "export", "--data-dir", dataDir, "--format", "csv"], output);

        Assert.Equal(0, code);
        // Splitting on '\n' alone would leave a '\r' on the header and fail the next check, so the
        // export must end its lines with a bare '\n'.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(AnalyticsExport.CsvHeader, lines[0]);
        // CSV has a row for each parameter, not each event: the header plus TOUCH_LABEL and
        // TABLET_ID makes 3.
        Assert.Equal(3, lines.Length);
        Assert.Contains(",IN_APP_TOUCH,1,TOUCH_LABEL,string,Text_cat,", lines[1]);
    }

    [Fact]
    public void Device_name_names_the_device_in_the_events_of_the_next_start()
    {
        Assert.Equal(0, Run(["analytics", "device-name", "Room 4 tablet 2", "--data-dir", dataDir], new StringWriter()));
        // Must start after the name is stored; the constructor's event was logged before that and
        // keeps a null name.
        using (var client = new SqliteAnalyticsClient(dataDir, () => new DateTime(2026, 3, 2, 11, 0, 0, DateTimeKind.Local)))
        {
            client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "Text_dog")]);
        }

        var output = new StringWriter();
        Assert.Equal(0, Run(["analytics", "export", "--data-dir", dataDir], output));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"device_name\":null", lines[0]);
        Assert.Contains("\"device_name\":\"Room 4 tablet 2\"", lines[1]);
    }

    [Fact]
    public void Export_prints_json_lines_by_default()
    {
        var output = new StringWriter();

        var code = Run(["analytics", "export", "--data-dir", dataDir], output);

        Assert.Equal(0, code);
        // Both parameters share the event's single line here, unlike in CSV.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("\"event\":\"IN_APP_TOUCH\"", line);
    }

    [Fact]
    public void Export_of_a_folder_without_a_database_fails()
    {
        // The subfolder is never created. The expected code is 1, not the 2 of a refused command
        // line.
        var code = Run(["analytics", "export", "--data-dir", Path.Combine(dataDir, "empty")], new StringWriter());

        Assert.Equal(1, code);
    }
}
