/*
 * Checks how stored analytics events come back out of a data folder as JSON lines or CSV. Events
 * get in by three routes: through the static `AnalyticsHelper` while a `HeadlessHost` world runs,
 * through a `SqliteAnalyticsClient` opened on a temporary folder, or by raw SQL that plants
 * damaged rows. `AnalyticsExport.Write` then reads the folder, and the tests compare its text, its
 * result code and the errors caught by a log sink. The helper and the log are process-wide, so
 * they are reset around the tests, and a store must be flushed or closed before its events are
 * read.
 */
using Microsoft.Data.Sqlite;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder, the sink and the culture scope are
/// not shared between cases; only the static helper and log are.
/// </summary>
public sealed class AnalyticsExportTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    private readonly CultureScope culture = new("");

    /// <summary>
    /// Resetting comes first so that a client left in the static helper by another test cannot
    /// receive this test's events.
    /// </summary>
    public AnalyticsExportTests()
    {
        AnalyticsHelper.Reset();
        Log.AddSink(log);
    }

    /// <summary>
    /// The helper and the log outlive this instance: without these calls a later test could log
    /// into this test's client or write to its sink.
    /// </summary>
    public void Dispose()
    {
        AnalyticsHelper.Reset();
        Log.RemoveSink(log);
        culture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Gives the round-trip form the export prints, with seven decimals and a Z. On a machine at
    /// UTC+3, 09:30 local becomes 2026-01-05T06:30:00.0000000Z. Deriving it from the machine's own
    /// zone lets the expected text hold in any zone.
    /// </summary>
    private static string StoredUtc(DateTime local) =>
        local.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Minutes east of UTC on that date, daylight saving included: UTC+3 gives 180, UTC-5 gives
    /// -300.
    /// </summary>
    private static int Offset(DateTime local) => (int)TimeZoneInfo.Local.GetUtcOffset(local).TotalMinutes;

    /// <summary>
    /// Insists on a complete export, so tests that expect another result call
    /// `AnalyticsExport.Write` themselves.
    /// </summary>
    private static string Export(string dataFolder, AnalyticsExportFormat format)
    {
        using var output = new StringWriter();
        Assert.Equal(AnalyticsExportResult.Complete, AnalyticsExport.Write(dataFolder, format, output));
        return output.ToString();
    }

    [Fact]
    public void A_headless_run_stores_its_events_in_the_data_folder_and_the_export_prints_them_in_order()
    {
        string session;
        string device;
        string dataFolder;
        string jsonLines;
        DateTime t1;
        DateTime t2;
        using (var host = new HeadlessHost())
        {
            dataFolder = host.World.Paths.DataFolder;
            var timer = new DateTimeTimer().Start();
            host.StepSeconds(2.5f);
            // Read after the step and before logging, because the same instant is expected both as
            // the event's own time and as its storing time.
            t1 = host.World.Clock.LocalNow;
            AnalyticsHelper.LogInShelfSection(AnalyticsHelper.FormatTime(timer.GetStartTime()), 2.5);

            // The store's thread dates the storing by the world's clock; it has stored the event before the clock moves on.
            Assert.True(AnalyticsHelper.Flush());
            // The book and section are set only now, which is why the first event is expected with
            // APP_ID 0 and no SECTION_ID, and the later two with 12 and 0.
            AnalyticsHelper.AddBook(12);
            AnalyticsHelper.AddSection(0);
            host.StepSeconds(1f);
            t2 = host.World.Clock.LocalNow;
            AnalyticsHelper.LogInAppTouch("Text_ndizi", AnalyticsHelper.FormatTime(host.World.Clock.LocalNow));
            AnalyticsHelper.LogInAppSection(AnalyticsHelper.FormatTime(GameClock.HeadlessEpoch), 3.0);
            Assert.True(AnalyticsHelper.Flush());
            // Session and device ids are not known beforehand, so they are read back to fill the
            // expected text; `Single` after `Distinct` also proves that all three events share
            // them.
            session = Assert.Single(AnalyticsStore.ReadAll(dataFolder)!.Select(e => e.SessionId).Distinct());
            device = Assert.Single(AnalyticsStore.ReadAll(dataFolder)!.Select(e => e.Event.Context.DeviceId).Distinct())!;

            // The app has ended: its store is closed and only the file is left for the researcher.
            AnalyticsHelper.Reset();
            jsonLines = Export(dataFolder, AnalyticsExportFormat.JsonLines);
        }

        // No book was opened through the page loader, so the events carry the device and the stepped clock only.
        string Context(DateTime local) => $",\"device_id\":\"{device}\",\"device_name\":null,\"bundle\":null,\"story\":null,\"language\":null,\"level\":null,\"clock\":\"stepped\"" +
            $",\"time_utc\":\"{StoredUtc(local)}\",\"utc_offset_minutes\":{Offset(local)}";
        // The clock has moved 2.5 + 1 = 3.5 seconds by the touch, and the formatted time drops the
        // fraction: 09:00:03. A whole double keeps its decimal, 3.0, which tells it from an
        // integer such as 5001.
        Assert.Equal(
            $"{{\"seq\":1,\"event\":\"IN_APP_SECTION\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",0],[\"TIME_ENTER\",\"01/05/2026 09:00:00\"],[\"TIME_SPENT\",2.5]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t1)}\"{Context(t1)}}}\n" +
            $"{{\"seq\":2,\"event\":\"IN_APP_TOUCH\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",12],[\"SECTION_ID\",0],[\"LABEL\",\"Text_ndizi\"],[\"TIME_OF_TOUCH\",\"01/05/2026 09:00:03\"]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t2)}\"{Context(t2)}}}\n" +
            $"{{\"seq\":3,\"event\":\"IN_APP_SECTION\",\"params\":[[\"TABLET_ID\",5001],[\"APP_ID\",12],[\"SECTION_ID\",0],[\"TIME_ENTER\",\"01/05/2026 09:00:00\"],[\"TIME_SPENT\",3.0]],\"session\":\"{session}\",\"stored_utc\":\"{StoredUtc(t2)}\"{Context(t2)}}}\n",
            jsonLines);
    }

    [Fact]
    public void The_csv_form_has_a_row_per_parameter_with_its_kind_and_quotes_what_needs_quoting()
    {
        // The kind must be Local for the UTC conversion to be right, and the fixed clock makes the
        // stored time and the event's time equal.
        var local = new DateTime(2026, 1, 5, 9, 30, 0, DateTimeKind.Local);
        string session;
        using (var client = new SqliteAnalyticsClient(folder.Path, () => local))
        {
            session = client.SessionId;
            client.LogEvent("IN_APP_TOUCH", [Integer("APP_ID", -4), String("LABEL", "Text_\"hi\", you"), String("NOTE", "two\nlines")]);
            client.LogEvent("IN_APP_SECTION", [Double("TIME_SPENT", 3.0), Double("LATE", -0.125), String("PAD", " edge ")]);
            client.LogEvent("EMPTY", []);
        }

        var device = Assert.Single(AnalyticsStore.ReadAll(folder.Path)!.Select(e => e.Event.Context.DeviceId).Distinct());
        // Starts with a comma so it can follow a row's value directly. The seven commas after the
        // device id leave six empty columns, from device_name to clock.
        var context = $",{device},,,,,,,{StoredUtc(local)},{Offset(local)}";
        var head1 = $"1,{session},{StoredUtc(local)},IN_APP_TOUCH";
        var head2 = $"2,{session},{StoredUtc(local)},IN_APP_SECTION";
        // An event without parameters still gets a row, with its four param columns empty. Quotes
        // appear for a comma, a quote, a line break or spaces at the edges, and inner quotes are
        // doubled.
        Assert.Equal(
            "seq,session,stored_utc,event,param_position,param_name,param_kind,param_value,device_id,device_name,bundle,story,language,level,clock,time_utc,utc_offset_minutes\n" +
            $"{head1},1,APP_ID,integer,-4{context}\n" +
            $"{head1},2,LABEL,string,\"Text_\"\"hi\"\", you\"{context}\n" +
            $"{head1},3,NOTE,string,\"two\nlines\"{context}\n" +
            $"{head2},1,TIME_SPENT,double,3.0{context}\n" +
            $"{head2},2,LATE,double,-0.125{context}\n" +
            $"{head2},3,PAD,string,\" edge \"{context}\n" +
            $"3,{session},{StoredUtc(local)},EMPTY,,,,{context}\n",
            Export(folder.Path, AnalyticsExportFormat.Csv));
    }

    /// <summary>
    /// Only the first character decides on the apostrophe, so "Text_cat=dog" stays as it is. The
    /// apostrophe goes inside the quotes where both are needed, as in the carriage return case.
    /// </summary>
    [Theory]
    [InlineData("=1+1", "'=1+1")]
    [InlineData("+SUM(A1:A9)", "'+SUM(A1:A9)")]
    [InlineData("-2+3", "'-2+3")]
    [InlineData("@cmd", "'@cmd")]
    [InlineData("\t=1", "'\t=1")]
    [InlineData("\r=1", "\"'\r=1\"")]
    [InlineData("=HYPERLINK(\"http://x\",\"a\")", "\"'=HYPERLINK(\"\"http://x\"\",\"\"a\"\")\"")]
    [InlineData("-", "'-")]
    [InlineData("Text_cat=dog", "Text_cat=dog")]
    [InlineData("", "")]
    public void Csv_text_cells_that_a_spreadsheet_would_run_start_with_an_apostrophe_and_json_lines_keep_them(string text, string cell)
    {
        var local = new DateTime(2026, 1, 5, 9, 30, 0, DateTimeKind.Local);
        // Puts a formula-like device name in the folder before any event is logged, so the
        // device_name column is tested on every row as well.
        Assert.True(AnalyticsStore.NameDevice(folder.Path, "=device"));
        using (var client = new SqliteAnalyticsClient(folder.Path, () => local))
        {
            client.LogEvent(text, [String(text, text), Integer("APP_ID", -4), Double("LATE", -0.125), Double("LOW", double.NegativeInfinity)]);
        }

        // Splitting on line feeds is enough because no case holds one. Row 0 is the header and
        // rows 1 to 4 are the four parameters.
        var rows = Export(folder.Path, AnalyticsExportFormat.Csv).Split('\n');
        // The same text serves as event name, parameter name and value, so one match covers three
        // columns.
        Assert.Contains($",{cell},1,{cell},string,{cell},", rows[1], StringComparison.Ordinal);
        // A real number keeps its leading minus bare, unlike the text "-2+3"; negative infinity,
        // which is no plain number, does get the apostrophe.
        Assert.Contains(",2,APP_ID,integer,-4,", rows[2], StringComparison.Ordinal);
        Assert.Contains(",3,LATE,double,-0.125,", rows[3], StringComparison.Ordinal);
        Assert.Contains(",4,LOW,double,'-Infinity,", rows[4], StringComparison.Ordinal);
        Assert.All(rows[1..5], row => Assert.Contains(",'=device,", row, StringComparison.Ordinal));

        var line = Export(folder.Path, AnalyticsExportFormat.JsonLines);
        // Parsing the whole output as one document works only because a single event was logged.
        var written = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal(text, written.GetProperty("event").GetString());
        Assert.Equal([text, text], written.GetProperty("params")[0].EnumerateArray().Select(e => e.GetString()));
        // The raw text would include quotes if the number had been written as a string.
        Assert.Equal("-4", written.GetProperty("params")[1][1].GetRawText());
    }

    /// <summary>
    /// A null reason marks a database that must export in full: an extra device column, empty or
    /// filled, is no fault in a row.
    /// </summary>
    [Theory]
    [InlineData("", "session", "NULL", "its session is NULL")]
    [InlineData("", "stored_utc", "NULL", "its stored time is NULL")]
    [InlineData("", "event", "NULL", "its event name is NULL")]
    [InlineData("", "params", "NULL", "its parameter list is NULL")]
    [InlineData("", "stored_utc", "'yesterday'", "its stored time \"yesterday\" is not a readable time")]
    [InlineData("", "stored_utc", "20260105", "its stored time \"20260105\" is not a readable time")]
    [InlineData("", "params", "'[{\"name\":\"A\"'", "its parameters are unreadable (")]
    [InlineData(", device TEXT", "device", "NULL", null)]
    [InlineData(", device TEXT NOT NULL DEFAULT 'tablet'", "device", "'x'", null)]
    public void An_odd_database_exports_every_good_row_and_names_each_bad_row_once(string extraColumn, string column, string value, string? reason)
    {
        // Without pooling, disposing the connection really closes the file before the export opens
        // it.
        using (var connection = new SqliteConnection($"Data Source={folder.File("analytics.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText =
                $"CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, session TEXT, stored_utc TEXT, event TEXT, params TEXT{extraColumn});";
            for (var seq = 1; seq <= 5; seq++)
                command.CommandText += $"INSERT INTO events (session, stored_utc, event, params) VALUES ('s', '2026-01-05T09:00:0{seq}.0000000Z', 'E{seq}', '[]');";
            // Spoils rows 2 and 4 only, leaving good rows before, between and after them. The
            // value is pasted as SQL, so a case can give NULL, a number or a quoted text.
            command.CommandText += $"UPDATE events SET {column} = {value} WHERE seq IN (2, 4);";
            command.ExecuteNonQuery();
        }

        using var output = new StringWriter();
        Assert.Equal(reason is null ? AnalyticsExportResult.Complete : AnalyticsExportResult.RowsLeftOut, AnalyticsExport.Write(folder.Path, AnalyticsExportFormat.JsonLines, output));

        var exported = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("seq").GetInt64());
        // The export must carry on past a bad row rather than stop at it: 1, 3 and 5 remain.
        Assert.Equal(reason is null ? [1L, 2, 3, 4, 5] : [1L, 3, 5], exported);
        var errors = log.At(LogLevel.Error);
        if (reason is null)
            Assert.Empty(errors);
        else
            Assert.Collection(errors,
                e => Assert.StartsWith($"The stored analytics event 2 is left out: {reason}", e, StringComparison.Ordinal),
                e => Assert.StartsWith($"The stored analytics event 4 is left out: {reason}", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Json_lines_keep_non_ascii_text_readable_and_escape_only_what_json_needs()
    {
        using (var client = new SqliteAnalyticsClient(folder.Path, () => GameClock.HeadlessEpoch))
        {
            client.LogEvent("IN_APP_TOUCH", [String("LABEL", "Text_é \"<tembo>\"\n")]);
        }

        var line = Export(folder.Path, AnalyticsExportFormat.JsonLines);

        // Only the start is compared, since the session id after it differs per run. The default
        // System.Text.Json encoder would escape é, < and >, so this fails if the export falls back
        // to it.
        Assert.StartsWith("{\"seq\":1,\"event\":\"IN_APP_TOUCH\",\"params\":[[\"LABEL\",\"Text_é \\\"<tembo>\\\"\\n\"]],\"session\":", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AnalyticsExportFormat.JsonLines)]
    [InlineData(AnalyticsExportFormat.Csv)]
    public void A_data_folder_without_events_yet_exports_nothing_and_makes_no_database(AnalyticsExportFormat format)
    {
        using var output = new StringWriter();

        Assert.Equal(AnalyticsExportResult.Complete, AnalyticsExport.Write(folder.Path, format, output));

        // Holds for CSV too: without a database not even the header row is written.
        Assert.Empty(output.ToString());
        Assert.Empty(log.At(LogLevel.Error));
        // Guards against the export opening SQLite in its default mode, which creates a missing
        // file.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_data_folder_that_is_not_there_is_reported_by_the_export()
    {
        using var output = new StringWriter();
        var missing = Path.Combine(folder.Path, "nowhere");

        // A missing folder is unreadable, whereas an existing folder without a database counts as
        // complete.
        Assert.Equal(AnalyticsExportResult.Unreadable, AnalyticsExport.Write(missing, AnalyticsExportFormat.JsonLines, output));

        Assert.Empty(output.ToString());
        Assert.Equal([$"There is no data folder at {missing}."], log.At(LogLevel.Error));
    }

    [Fact]
    public void A_damaged_database_is_reported_by_the_export_and_left_as_it_is()
    {
        File.WriteAllText(folder.File("analytics.db"), "not a database");
        using var output = new StringWriter();

        Assert.Equal(AnalyticsExportResult.Unreadable, AnalyticsExport.Write(folder.Path, AnalyticsExportFormat.JsonLines, output));

        Assert.StartsWith($"The analytics database {folder.File("analytics.db")} could not be read: ", Assert.Single(log.At(LogLevel.Error)), StringComparison.Ordinal);
        // The export may not repair, replace or empty a file it cannot read.
        Assert.Equal("not a database", File.ReadAllText(folder.File("analytics.db")));
    }

    /// <summary>
    /// Names match by exact case, so "CSV" is refused. A refused name still yields JsonLines, so
    /// callers must look at the returned bool and not at the format.
    /// </summary>
    [Theory]
    [InlineData("jsonl", true, AnalyticsExportFormat.JsonLines)]
    [InlineData("csv", true, AnalyticsExportFormat.Csv)]
    [InlineData("json", false, AnalyticsExportFormat.JsonLines)]
    [InlineData("CSV", false, AnalyticsExportFormat.JsonLines)]
    [InlineData("", false, AnalyticsExportFormat.JsonLines)]
    public void Format_names_are_read_as_the_command_line_gives_them(string text, bool known, AnalyticsExportFormat expected)
    {
        Assert.Equal(known, AnalyticsExport.TryParseFormat(text, out var format));
        Assert.Equal(expected, format);
    }

    [Fact]
    public void The_default_store_follows_the_current_world_and_a_picked_client_replaces_it()
    {
        using (var first = new HeadlessHost())
        {
            AnalyticsHelper.LogInAppTouch("Text_one", "t");
            Assert.True(AnalyticsHelper.Flush());
            Assert.Single(AnalyticsStore.ReadAll(first.World.Paths.DataFolder)!);

            // Creating a second host while the first is alive makes it the current world, and the
            // next event must go to its folder.
            using var second = new HeadlessHost();
            AnalyticsHelper.LogInAppTouch("Text_two", "t");
            var picked = new InMemoryAnalyticsClient();
            AnalyticsHelper.UseClient(picked);
            AnalyticsHelper.LogInAppTouch("Text_three", "t");

            // Picking a client closed the second world's store, which stored what it held first.
            Assert.Equal(["Text_two"], AnalyticsStore.ReadAll(second.World.Paths.DataFolder)!.Select(e => e.Event.Parameters[3].StringValue));
            // Index 3 is the LABEL, after TABLET_ID, APP_ID and SECTION_ID.
            Assert.Equal(["Text_three"], picked.Events.Select(e => e.Parameters[3].StringValue));
            // Still one event: nothing logged after the switch reached the first world's store.
            Assert.Single(AnalyticsStore.ReadAll(first.World.Paths.DataFolder)!);
            // Lets go of the picked client while both hosts still exist, as they are disposed when
            // this block ends.
            AnalyticsHelper.Reset();
        }

        Assert.Empty(log.At(LogLevel.Error));
    }
}
