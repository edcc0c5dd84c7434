/*
 * Runs the app headless against a fresh PostgreSQL database per case and compares the tablet's own
 * event store with the rows that reached usage_events. A test sets the sync server through an
 * environment variable or the preference file, then calls Read for one short reading session. The
 * tablet's data folder is shared by the sessions of one test, so events a failed sync leaves
 * behind are still there for the next run. Held gives the server's side of the comparison,
 * AnalyticsStore.ReadAll and the log the tablet's.
 */
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The app sends its usage records by itself once a server is set: a headless reading session with the server in the
/// environment ends with every event it stored on the server; a session while the server is away keeps them on the
/// tablet and ends normally, and the next session with the server back sends them all.
/// </summary>
public sealed class AutoSyncProcessTests : IClassFixture<PostgresServer>, IDisposable
{
    private const string Script = "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Home\nwait 1\nquit\n";

    private readonly PostgresServer server;
    private readonly DesktopProcess app = new();

    public AutoSyncProcessTests(PostgresServer server) => this.server = server;

    public void Dispose()
    {
        // A pooled SQLite connection keeps its database file open after it is disposed, so the
        // pools are emptied before the tablet is disposed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        app.Dispose();
    }

    /// <summary>
    /// Runs one session with whatever app.Variables holds at that moment, so the server must be set
    /// before the call. Only the exit code comes back; callers assert that it is 0.
    /// </summary>
    private int Read()
    {
        var script = app.PathOf("read.txt");
        File.WriteAllText(script, Script);
        return app.RunHeadless("--open-book", "1", "--language", "english", "--level", "1", "--script", script).ExitCode;
    }

    private static long Held(string target)
    {
        using var connection = new NpgsqlConnection(target);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT count(*) FROM usage_events", connection);
        // PostgreSQL's count(*) is a bigint and arrives boxed as a long; unboxing it as an int
        // would throw.
        return (long)command.ExecuteScalar()!;
    }

    [SkippableFact]
    public void A_session_with_a_server_set_ends_with_its_events_there_and_one_while_it_is_away_sends_them_the_next_time()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();

        app.Variables[SyncServerSetting.EnvironmentVariable] = target;
        Assert.Equal(0, Read());
        var afterFirst = AnalyticsStore.ReadAll(app.DataDir)!.Count;
        var heldAfterFirst = Held(target);

        // Nothing is expected to listen on port 1, so the connection fails, and the timeout bounds
        // the wait to two seconds.
        app.Variables[SyncServerSetting.EnvironmentVariable] = "Host=127.0.0.1;Port=1;Username=t;Database=away;Timeout=2";
        Assert.Equal(0, Read());
        // ReadAll counts sent events too, so the numbers add up over sessions: with 5 events from
        // the first and 4 from the second, the tablet has 9 while the server stays at 5.
        var afterAway = AnalyticsStore.ReadAll(app.DataDir)!.Count;
        var heldWhileAway = Held(target);

        app.Variables[SyncServerSetting.EnvironmentVariable] = target;
        Assert.Equal(0, Read());

        Assert.True(afterFirst > 0);
        Assert.Equal(afterFirst, heldAfterFirst);
        Assert.True(afterAway > afterFirst);
        Assert.Equal(afterFirst, heldWhileAway);
        // Equality here needs both the held-back events and those of the third session to have
        // arrived, none of them twice.
        Assert.Equal(AnalyticsStore.ReadAll(app.DataDir)!.Count, Held(target));
        Assert.Contains("could not all be sent to 127.0.0.1:1/away", app.LogText(), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("a port out of range in the preference")]
    [InlineData("a server table with a seq of 32 bits")]
    [InlineData("an acknowledgement with a number for a date while the server fails")]
    public void A_sync_that_fails_in_any_way_leaves_the_app_running_to_its_normal_end(string situation)
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();
        Directory.CreateDirectory(app.DataDir);
        switch (situation)
        {
            case "a port out of range in the preference":
                // Written before the app's first run, with no server put in app.Variables; 99999
                // lies above 65535, the highest TCP port.
                File.WriteAllText(Path.Combine(app.DataDir, "preferences.json"), """{"string": {"SyncServer": "Host=127.0.0.1;Port=99999;Username=t;Database=study"}}""");
                break;
            case "a server table with a seq of 32 bits":
                // The tables are in place before the app first connects, so the sync meets an
                // existing usage_events whose seq is a 32-bit integer.
                using (var connection = new NpgsqlConnection(target))
                {
                    connection.Open();
                    using var command = new NpgsqlCommand(
                        "CREATE TABLE pageweaver_schema (version integer); INSERT INTO pageweaver_schema VALUES (1); " +
                        "CREATE TABLE usage_events (device_id text, seq integer, device_name text, session text, event text, params jsonb)",
                        connection);
                    command.ExecuteNonQuery();
                }

                app.Variables[SyncServerSetting.EnvironmentVariable] = target;
                break;
            default:
                app.Variables[SyncServerSetting.EnvironmentVariable] = target;
                // This session must succeed first: it leaves the tablet database and the server
                // table that the next steps alter.
                Assert.Equal(0, Read());
                using (var device = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={AnalyticsStore.PathIn(app.DataDir)};Pooling=false"))
                {
                    device.Open();
                    using var command = device.CreateCommand();
                    command.CommandText = "UPDATE sync_acks SET noted_utc = 1735689600";
                    command.ExecuteNonQuery();
                }

                // The same server now fails the sync, so the tablet's count of what waits reads that note.
                using (var connection = new NpgsqlConnection(target))
                {
                    connection.Open();
                    using var command = new NpgsqlCommand("DROP TABLE usage_events CASCADE", connection);
                    command.ExecuteNonQuery();
                }

                break;
        }

        Assert.Equal(0, Read());

        // The failed sync must not cost the tablet its stored events.
        Assert.True(AnalyticsStore.ReadAll(app.DataDir)!.Count > 0);
        if (situation == "a server table with a seq of 32 bits")
        {
            Assert.Contains("the server's column usage_events.seq is integer, not bigint", app.LogText(), StringComparison.Ordinal);
        }
        else if (situation != "a port out of range in the preference")
        {
            Assert.Contains("the server has no table usage_events", app.LogText(), StringComparison.Ordinal);
        }
    }
}
