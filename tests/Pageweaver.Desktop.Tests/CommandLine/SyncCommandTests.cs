/*
 * Runs the analytics commands of the desktop command line in process and checks their exit codes,
 * their two output streams and the data they leave behind. The constructor logs two events into a
 * fresh tablet folder for each test case, and the expected counts and the sequence numbers 1 and 2
 * rest on them. Run is the path into the commands; it hands back the exit code with both streams
 * as text. Tests that need PostgreSQL take a new database from the shared fixture and are skipped
 * when it is unavailable, while the rest work from the folder alone.
 */
using Pageweaver.Analytics;
using Pageweaver.Desktop.CommandLine;
using Pageweaver.Platform.Storage;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.CommandLine;

public sealed class SyncCommandTests : IClassFixture<PostgresServer>, IDisposable
{
    private readonly PostgresServer server;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's events out of
    /// another's counts.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pageweaver-sync-" + Guid.NewGuid().ToString("N"));

    public SyncCommandTests(PostgresServer server)
    {
        this.server = server;
        Directory.CreateDirectory(dataDir);
        // The fixed clock puts both events on a day between the two cut-off dates of the forget
        // test, so one date removes both and the other none. The client is disposed when the
        // constructor ends, before a command opens the same database.
        using var client = new SqliteAnalyticsClient(dataDir, () => new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local));
        // This event becomes sequence number 1, which later SQL picks out. Its label starts with
        // an equals sign and holds quotes, so the CSV exports have to carry text that a
        // spreadsheet could take for a formula.
        client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.String("LABEL", "=HYPERLINK(\"x\")")]);
        client.LogEvent("IN_APP_SECTION", [AnalyticsParameter.Integer("TABLET_ID", 5001), AnalyticsParameter.Double("TIME_SPENT", 12.5)]);
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are disposed, and on
        // Windows an open file would make the recursive delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Invokes one command and collects what it says. Console.Error is redirected to the same
    /// writer that is passed in, so an error written either way ends up in Error.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // The app factory throws, so a command that tried to start the app would not pass
            // unnoticed. Both folders given here are dummies, which is why the tests name their
            // own with --data-dir.
            var code = new DesktopCommandLine("/nowhere", "/nowhere", _ => throw new InvalidOperationException("The app must not start for a sync."))
                .Invoke(args, output, error);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when Invoke
            // throws.
            Console.SetError(previous);
        }
    }

    [SkippableFact]
    public void A_sync_sends_the_events_once_and_the_server_s_export_prints_what_the_tablet_s_does()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();

        var first = Run("analytics", "sync", "--data-dir", dataDir, "--to", target);
        // The same sync again has to report 0 events, since the first run already delivered both.
        var second = Run("analytics", "sync", "--data-dir", dataDir, "--to", target);
        var local = Run("analytics", "export", "--data-dir", dataDir, "--format", "csv");
        var gathered = Run("analytics", "export", "--from", target, "--format", "csv");

        // The database name is cut out of the connection string: the text after "Database=" up to
        // the next semicolon, so "Database=study;Username=t" gives "study".
        Assert.Equal((0, $"Sent 2 events to 127.0.0.1:{server.Port}/{target.Split("Database=")[1].Split(';')[0]}; 0 wait.\n"), (first.Code, first.Output));
        Assert.StartsWith("Sent 0 events to ", second.Output, StringComparison.Ordinal);
        Assert.Equal(0, gathered.Code);
        // Comparing the whole text covers the order of rows, the awkward label and the 12.5
        // seconds after their way through the server.
        Assert.Equal(local.Output, gathered.Output);
    }

    [Fact]
    public void A_sync_without_a_server_or_with_a_password_in_the_preferences_is_refused_and_sends_nothing()
    {
        // The refusal message names three sources for the server, so this run also relies on
        // PAGEWEAVER_SYNC_SERVER being unset where the tests run.
        var none = Run("analytics", "sync", "--data-dir", dataDir);
        // The preference is stored after the first run, so that run finds no server and the next
        // one finds a setting with a password in it.
        new PreferenceStore(Path.Combine(dataDir, "preferences.json"), () => DateTime.Now)
            .SetString(SyncServerSetting.PreferenceKey, "Host=127.0.0.1;Port=1;Username=t;Password=hunter2");
        var stored = Run("analytics", "sync", "--data-dir", dataDir);

        Assert.Equal(DesktopCommandLine.UsageError, none.Code);
        Assert.Contains("No server to sync with: give --to CONNECTION, set PAGEWEAVER_SYNC_SERVER, or set the preference SyncServer.", none.Error, StringComparison.Ordinal);
        Assert.Equal(DesktopCommandLine.UsageError, stored.Code);
        Assert.Contains("The server to sync with cannot be used: the preferences hold a password for the server; keep it in PGPASSWORD or a PostgreSQL password file instead.", stored.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", none.Error + stored.Error + stored.Output, StringComparison.Ordinal);
        // Read-only mode keeps the check from creating or changing the database it inspects, and
        // without pooling no handle outlives it to block the delete.
        using var device = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={AnalyticsStore.PathIn(dataDir)};Mode=ReadOnly;Pooling=false");
        device.Open();
        using var tables = device.CreateCommand();
        // A missing sync_acks table shows that neither refused run got as far as preparing the
        // tablet for a sync. SQLite returns the count as a long, hence 0L.
        tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'sync_acks'";
        Assert.Equal(0L, tables.ExecuteScalar());
    }

    [SkippableTheory]
    [InlineData("a seq of 32 bits")]
    [InlineData("a port out of range")]
    [InlineData("a server that is away")]
    [InlineData("a tablet database that is not one")]
    public void A_sync_that_fails_ends_with_1_and_one_line_of_reason_never_a_stack_trace(string situation)
    {
        // A switch evaluates the chosen arm alone, so the two cases with a fixed target run even
        // without PostgreSQL. Port 99999 is above the TCP limit of 65535, and the two-second
        // timeout bounds the wait for the absent server. The other two cases need a real database.
        var target = situation switch
        {
            "a port out of range" => "Host=127.0.0.1;Port=99999;Username=t;Database=study",
            "a server that is away" => "Host=127.0.0.1;Port=1;Username=t;Database=study;Timeout=2",
            _ => NewServer(),
        };
        if (situation == "a seq of 32 bits")
        {
            // Builds a layout by hand that claims version 1 but has a 32-bit seq column, so the
            // sync meets an existing table of the wrong type instead of creating its own.
            using var connection = new Npgsql.NpgsqlConnection(target);
            connection.Open();
            using var command = new Npgsql.NpgsqlCommand(
                "CREATE TABLE pageweaver_schema (version integer); INSERT INTO pageweaver_schema VALUES (1); " +
                "CREATE TABLE usage_events (device_id text, seq integer, session text, event text, params jsonb)",
                connection);
            command.ExecuteNonQuery();
        }
        else if (situation == "a tablet database that is not one")
        {
            // Pooled handles are dropped before the file is overwritten, so the write is not
            // blocked and the sync opens the new content afresh.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.WriteAllText(AnalyticsStore.PathIn(dataDir), "not a database");
        }

        var run = Run("analytics", "sync", "--data-dir", dataDir, "--to", target);

        Assert.Equal(1, run.Code);
        // Frames of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", run.Output + run.Error, StringComparison.Ordinal);
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Sent 0 events to ", run.Output, StringComparison.Ordinal);
        if (situation == "a seq of 32 bits")
        {
            Assert.EndsWith("the server's column usage_events.seq is integer, not bigint\n", run.Error, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void The_server_s_export_prints_every_good_row_names_each_bad_one_once_and_ends_with_1()
    {
        var target = NewServer();
        // This first sync creates the table and rows 1 and 2, which the inserts below copy.
        Assert.Equal(0, Run("analytics", "sync", "--data-dir", dataDir, "--to", target).Code);
        using (var connection = new Npgsql.NpgsqlConnection(target))
        {
            connection.Open();
            // Row 3 has params of a shape the export cannot read, and row 4 has a time before year
            // 1, the earliest a DateTime holds. Row 5 is a good copy of row 2, placed last to show
            // that the export carries on past bad rows.
            using var command = new Npgsql.NpgsqlCommand(
                "INSERT INTO usage_events (device_id, seq, event, params, stored_utc) SELECT device_id, 3, event, '{\"LABEL\": true}', stored_utc FROM usage_events WHERE seq = 1; " +
                "INSERT INTO usage_events (device_id, seq, event, params, stored_utc) SELECT device_id, 4, event, params, '4000-01-01 00:00:00+00 BC' FROM usage_events WHERE seq = 1; " +
                "INSERT INTO usage_events (device_id, seq, event, params, stored_utc) SELECT device_id, 5, event, params, stored_utc FROM usage_events WHERE seq = 2",
                connection);
            command.ExecuteNonQuery();
        }

        var export = Run("analytics", "export", "--from", target);

        Assert.Equal(1, export.Code);
        Assert.Equal([1L, 2, 5], export.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()));
        var errors = export.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Collection wants exactly one item per check, in order, so a bad row reported
        // twice would fail here.
        Assert.Collection(errors,
            e => Assert.Contains("usage event 3 of device ", e, StringComparison.Ordinal),
            e => Assert.Contains("usage event 4 of device ", e, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("an empty data folder", 0)]
    [InlineData("a data folder with a row left out", 1)]
    [InlineData("a data folder that is not there", 1)]
    public void The_tablet_s_export_ends_with_0_only_when_it_printed_every_row(string situation, int code)
    {
        var folder = dataDir;
        if (situation == "an empty data folder")
        {
            folder = Path.Combine(dataDir, "empty");
            Directory.CreateDirectory(folder);
        }
        else if (situation == "a data folder that is not there")
        {
            folder = Path.Combine(dataDir, "nowhere");
        }
        else
        {
            // Spoils the params of row 1 and leaves row 2 readable, so the export prints one line
            // and still ends with 1.
            using var device = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={AnalyticsStore.PathIn(dataDir)};Pooling=false");
            device.Open();
            using var command = device.CreateCommand();
            command.CommandText = "UPDATE events SET params = 'not a list' WHERE seq = 1";
            command.ExecuteNonQuery();
        }

        var csv = Run("analytics", "export", "--data-dir", folder, "--format", "csv");
        var lines = Run("analytics", "export", "--data-dir", folder);

        Assert.Equal((code, code), (csv.Code, lines.Code));
        Assert.Equal(situation == "a data folder with a row left out" ? 1 : 0, lines.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // An existing folder without a database counts as an export of nothing: not even a CSV
        // header is printed.
        if (situation == "an empty data folder")
        {
            Assert.Equal((string.Empty, string.Empty), (csv.Output, csv.Error));
        }
    }

    /// <summary>
    /// The two lengths stand on either side of the limit: 200 is accepted, 201 is a usage error.
    /// </summary>
    [Theory]
    [InlineData(200, 0)]
    [InlineData(201, 2)]
    public void A_device_name_takes_at_most_200_characters(int length, int code)
    {
        var name = new string('n', length);

        var run = Run("analytics", "device-name", name, "--data-dir", dataDir);

        Assert.Equal(code, run.Code);
        if (code != 0)
        {
            Assert.Contains("NAME takes at most 200 characters, not 201.", run.Error, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--before 2026-03-03", 0, "Removed 2 events from ")]
    [InlineData("--before 2026-03-01", 0, "Removed 0 events from ")]
    [InlineData("--before 3/3/2026", 2, "--before takes a day as YYYY-MM-DD, not \"3/3/2026\".")]
    [InlineData("--device tablet-7", 2, "--device takes a device id such as ")]
    [InlineData("", 2, "forget takes one of --device ID or --before DATE.")]
    public void Forget_on_the_tablet_removes_what_it_is_asked_or_says_why_it_cannot(string options, int code, string said)
    {
        // Splitting at spaces turns "--before DATE" into two arguments. The empty row adds none,
        // because empty entries are removed, and so tests forget without a choice.
        var run = Run(["analytics", "forget", "--data-dir", dataDir, .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.Equal(code, run.Code);
        Assert.Contains(said, code == 0 ? run.Output : run.Error, StringComparison.Ordinal);
        // Both events must survive unless the expected text says two were removed, so a refused
        // command is also checked for having deleted nothing.
        Assert.Equal(said.StartsWith("Removed 2", StringComparison.Ordinal) ? 0 : 2, AnalyticsStore.ReadAll(dataDir)!.Count);
    }

    /// <summary>
    /// Gives a fresh database or skips the test. Skip.If works by throwing, so a caller must be
    /// marked SkippableFact or SkippableTheory; under a plain Fact the skip would count as a
    /// failure.
    /// </summary>
    private string NewServer()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        return server.NewDatabase();
    }

    [SkippableFact]
    public void Server_setup_readies_a_server_the_tablet_role_then_syncs_to_and_says_what_it_made()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();

        var setup = Run("analytics", "server-setup", "--to", target);
        // Setup has to be repeatable: the second run must end with 0 and print the same text.
        var again = Run("analytics", "server-setup", "--to", target);
        // Signs in as the tablet role that setup made, to prove that role's rights suffice for a
        // sync. The swap is textual, so it depends on the target containing "Username=pageweaver";
        // without a match the owner would be tested instead.
        var sync = Run("analytics", "sync", "--data-dir", dataDir, "--to", target.Replace("Username=pageweaver", "Username=" + ServerRoles.DefaultTabletRole, StringComparison.Ordinal));

        Assert.True(setup.Code == 0, setup.Error);
        Assert.StartsWith(
            $"The usage layout (version {ServerSchema.Version}) is ready on 127.0.0.1:{server.Port}/{target.Split("Database=")[1].Split(';')[0]}: pageweaver_tablet may send events, pageweaver_researcher may read them.\n",
            setup.Output,
            StringComparison.Ordinal);
        Assert.Equal((0, setup.Output), (again.Code, again.Output));
        Assert.Equal(0, sync.Code);
        Assert.StartsWith("Sent 2 events to ", sync.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row gives the researcher role the name the tablet role has by default, so the two
    /// clash although one option is passed. The host uses a reserved example domain, and the
    /// refusal is about the names, not the connection.
    /// </summary>
    [Theory]
    [InlineData("--tablet-role", "Room 4", "--tablet-role takes a role name of lower-case letters, digits and underscores, starting with a letter, not \"Room 4\".")]
    [InlineData("--researcher-role", "pageweaver_tablet", "--tablet-role and --researcher-role name one role; each needs its own.")]
    public void Server_setup_refuses_a_role_name_it_cannot_use(string option, string name, string problem)
    {
        var refused = Run("analytics", "server-setup", "--to", "Host=db.school.example;Database=study;Username=owner", option, name);

        Assert.Equal(DesktopCommandLine.UsageError, refused.Code);
        Assert.Contains(problem, refused.Error, StringComparison.Ordinal);
    }
}
