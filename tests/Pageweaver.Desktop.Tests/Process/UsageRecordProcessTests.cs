/*
 * Plays short scripted readings in the app, then exports the stored usage events and checks their
 * order, their fields and their times. The app runs as a process of its own, while the export runs
 * inside the test through DesktopCommandLine; the data folder is what links the two. Each test
 * therefore lets the run end and checks its exit code before it exports. AssertReadingExported
 * serves both the headless and the window test, and Export serves the one that compares a copied
 * database with the one it came from.
 */
using System.Globalization;
using System.Text.Json;
using Pageweaver.Desktop.CommandLine;

namespace Pageweaver.Desktop.Tests.Process;

public sealed class UsageRecordProcessTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_headless_reading_is_exported_with_its_device_book_and_the_stepped_clock_and_ends_with_the_visit_the_quit_ended() =>
        AssertReadingExported(windowed: false, "stepped");

    [SkippableFact]
    public void A_reading_in_the_window_is_marked_with_the_real_clock_and_its_last_visit_is_reported_when_the_app_ends()
    {
        // The check comes before the shared steps, because those would try to open a window.
        Skip.If(DesktopProcess.WindowUnavailableReason() is not null, DesktopProcess.WindowUnavailableReason());
        AssertReadingExported(windowed: true, "real");
    }

    private void AssertReadingExported(bool windowed, string clock)
    {
        var script = app.PathOf("reading.txt");
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\nquit\n");
        // The book, language and level chosen here decide the bundle, story, language and level
        // expected of each event below, so they must be changed together.
        string[] args = ["--open-book", "2", "--language", "swahili", "--level", "2", "--script", script];

        var result = windowed ? app.RunInWindow(args) : app.RunHeadless(args);
        Assert.True(result.ExitCode == 0, result.ToString());

        var output = new StringWriter();
        // The delegate throws, so an export that tried to start the app would fail the test. Error
        // text is dropped, which leaves the exit code as the only sign of a failed export.
        var code = new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for an export."))
            .Invoke(["analytics", "export", "--data-dir", app.DataDir], output, TextWriter.Null);
        Assert.Equal(0, code);

        // The export writes one JSON object to a line. The documents are not disposed, so their
        // root elements stay readable in the checks below.
        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();

        // The arrow's touch and page 0's visit, then page 1's visit, which the quit ended.
        Assert.Equal(["IN_APP_TOUCH", "IN_APP_SECTION", "IN_APP_SECTION"], events.Select(e => e.GetProperty("event").GetString()));
        // The page is read by position, as the value of the third parameter, so a new order of
        // parameters would break this check.
        Assert.Equal([0, 0, 1], events.Select(e => e.GetProperty("params")[2][1].GetInt32()));
        foreach (var e in events)
        {
            Assert.True(Guid.TryParse(e.GetProperty("device_id").GetString(), out _));
            Assert.Equal("catanddog", e.GetProperty("bundle").GetString());
            Assert.Equal("catanddog_sw_l2.json", e.GetProperty("story").GetString());
            Assert.Equal("swahili", e.GetProperty("language").GetString());
            Assert.Equal(2, e.GetProperty("level").GetInt32());
            Assert.Equal(clock, e.GetProperty("clock").GetString());
        }

        // The id's value cannot be known beforehand, so only its form and its being the same in
        // all the events are checked.
        Assert.Single(events.Select(e => e.GetProperty("device_id").GetString()).Distinct());
    }

    /// <summary>
    /// The rows cover a zone ahead of UTC, one behind it and UTC itself. New York is at -300
    /// because the stepped clock's date is in January; in summer it would be -240.
    /// </summary>
    [SkippableTheory]
    [InlineData("Africa/Nairobi", 180)]
    [InlineData("America/New_York", -300)]
    [InlineData("UTC", 0)]
    public void Each_event_is_stored_with_its_utc_time_and_the_devices_offset_from_utc_then(string zone, int offsetMinutes)
    {
        Skip.IfNot(File.Exists(Path.Combine("/usr/share/zoneinfo", zone)), $"The time zone {zone} is not installed.");
        // This is set before the run, since a process takes its environment when it starts.
        app.Variables["TZ"] = zone;
        var script = app.PathOf("touch.txt");
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\nquit\n");
        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);
        Assert.True(result.ExitCode == 0, result.ToString());

        var output = new StringWriter();
        var code = new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for an export."))
            .Invoke(["analytics", "export", "--data-dir", app.DataDir], output, TextWriter.Null);
        Assert.Equal(0, code);

        // The stepped clock's local time starts at 09:00 on 5 January 2026 wherever the device is; UTC is where it differs,
        // and the offset gives back the local time the event's own texts were written in.
        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Equal(["IN_APP_TOUCH", "IN_APP_SECTION", "IN_APP_SECTION"], events.Select(e => e.GetProperty("event").GetString()));
        foreach (var e in events)
        {
            Assert.Equal(offsetMinutes, e.GetProperty("utc_offset_minutes").GetInt32());
            // AdjustToUniversal gives a UTC kind only if the text carries a zone; without one the
            // kind stays unspecified and the next check fails.
            var utc = DateTime.Parse(e.GetProperty("time_utc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
            // For Nairobi, 06:00 UTC plus 180 minutes is 09:00; for New York, 14:00 UTC minus 300
            // minutes is 09:00 as well.
            var local = utc.AddMinutes(offsetMinutes);
            // The script waits for one second in all, so five seconds leave room for the steps
            // between.
            Assert.InRange(local, new DateTime(2026, 1, 5, 9, 0, 0), new DateTime(2026, 1, 5, 9, 0, 5));
            if (e.GetProperty("event").GetString() == "IN_APP_TOUCH")
            {
                var touched = DateTime.Parse(e.GetProperty("params")[4][1].GetString()!, CultureInfo.InvariantCulture);
                // The touch's own text is compared in whole seconds, so the part below a second is
                // cut off: 09:00:00.5 becomes 09:00:00.
                Assert.Equal(touched, local.AddTicks(-(local.Ticks % TimeSpan.TicksPerSecond)));
            }
        }
    }

    [Fact]
    public void After_a_clean_exit_a_copy_of_the_database_file_alone_holds_every_event()
    {
        var script = app.PathOf("pages.txt");
        // Going forward and back gives two touches and three visits, the last of them ended by the
        // quit.
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Page_Left_Arrow\nwait 0.5\nquit\n");
        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);
        Assert.True(result.ExitCode == 0, result.ToString());

        // What a teacher copying the one file off the tablet takes with it: no write-ahead log beside it.
        var copy = app.PathOf("copied");
        // The copy gets a folder of its own so that it can keep the file name and be exported as a
        // data folder.
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(app.DataDir, "analytics.db"), Path.Combine(copy, "analytics.db"));
        var wal = new FileInfo(Path.Combine(app.DataDir, "analytics.db-wal"));
        // Exists is asked first because Length throws for a missing file; an empty log is accepted
        // too.
        Assert.False(wal.Exists && wal.Length > 0, "The write-ahead log still holds pages after a clean exit.");

        var fromCopy = Export(copy);
        // The whole exported text is compared, so a difference in any field counts and not just a
        // missing event.
        Assert.Equal(Export(app.DataDir), fromCopy);
        Assert.Equal(["IN_APP_TOUCH", "IN_APP_SECTION", "IN_APP_TOUCH", "IN_APP_SECTION", "IN_APP_SECTION"],
            fromCopy.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()));
    }

    /// <summary>
    /// Checks the exit code before returning, so a failed export cannot pass as an empty text.
    /// </summary>
    private static string Export(string dataDir)
    {
        var output = new StringWriter();
        var code = new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for an export."))
            .Invoke(["analytics", "export", "--data-dir", dataDir], output, TextWriter.Null);
        Assert.Equal(0, code);
        return output.ToString();
    }
}
