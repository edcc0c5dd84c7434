/*
 * Follows usage events from a tablet's SQLite store to the server's usage_events table and checks
 * that each arrives once, whatever happens between two syncs. Store writes a repeating pattern of
 * touches and page visits, Sync sends them with a fixed clock, and Held and Scalar read the server
 * back over connections of their own. The tablet notes in sync_acks what the server has
 * acknowledged, and several tests put that note and the server's rows out of step before syncing
 * again. The last tests cover the reading of connection strings and need no server.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

public sealed class ServerSyncTests : ServerTestBase, IClassFixture<PostgresServer>
{
    /// <summary>
    /// Local time, as the client's clock gives it; Sync converts it to UTC, and LastSuccess is
    /// compared with that same instant.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 2, 10, 15, 0, DateTimeKind.Local);

    public ServerSyncTests(PostgresServer server)
        : base(server)
    {
    }

    /// <summary>
    /// Given only to the page visits in Store. Touches are stored without it, so their bundle,
    /// story, language, level and clock_kind are null on the server.
    /// </summary>
    private static readonly AnalyticsContext Book = new(null, null, "catanddog", "CatAndDog_EN_L3", "english", 3, AnalyticsContext.SteppedClock);

    /// <summary>
    /// Stores events in threes: a touch on Text_cat, a touch on Graphic_=Ball, then a visit to the
    /// same page. With count 6 and firstPage 0, seq 1 to 3 belong to page 0 and seq 4 to 6 to page
    /// 1, and the visits have TIME_SPENT 2.5 + 2 = 4.5 and 2.5 + 5 = 7.5. A count that is no
    /// multiple of three ends on a page without a visit.
    /// </summary>
    private static void Store(string folder, int count, int firstPage = 0)
    {
        using var client = new SqliteAnalyticsClient(folder, () => Now);
        for (var i = 0; i < count; i++)
        {
            var page = firstPage + (i / 3);
            if (i % 3 == 2)
            {
                client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", page), String("TIME_ENTER", "3/2/2026 10:15:00 AM"), Double("TIME_SPENT", 2.5 + i)], Book);
            }
            else
            {
                client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", page), String("LABEL", i % 3 == 0 ? "Text_cat" : "Graphic_=Ball"), String("TIME_OF_TOUCH", "3/2/2026 10:15:01 AM")]);
            }
        }
    }

    /// <summary>
    /// The default batch of 7 splits 20 events into 7, 7 and 6, so the last batch is not a full
    /// one.
    /// </summary>
    private static SyncOutcome Sync(string folder, NpgsqlConnectionStringBuilder target, int batchSize = 7) =>
        ServerSync.Run(folder, target, () => Now.ToUniversalTime(), batchSize);

    /// <summary>
    /// The order by device and seq lets the tests compare whole lists, so a missing, doubled or
    /// misnumbered event shows as a difference.
    /// </summary>
    private static List<(string Device, long Seq, string Event, string Params)> Held(NpgsqlConnectionStringBuilder target)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT device_id::text, seq, event, params::text FROM usage_events ORDER BY device_id, seq", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }

    /// <summary>
    /// Also runs statements that return no rows, such as UPDATE or DELETE; the answer is then null
    /// and the tests ignore it.
    /// </summary>
    private static object? Scalar(NpgsqlConnectionStringBuilder target, string sql)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Leaves the tablet's events as they are and removes only its record of what was sent, as if
    /// the tablet had stopped between the server's commit and its own note.
    /// </summary>
    private void ForgetAcknowledgements() => Device("DELETE FROM sync_acks");

    private void Device(string sql)
    {
        // Without pooling the file is closed as soon as the connection is disposed, so no handle
        // is left on the folder.
        using var connection = new SqliteConnection($"Data Source={AnalyticsStore.PathIn(device.Path)};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [SkippableFact]
    public void Every_stored_event_reaches_the_server_once_in_order_and_a_second_sync_changes_nothing()
    {
        var target = FreshServer();
        Store(device.Path, 20);

        var first = Sync(device.Path, target);
        var held = Held(target);
        var again = Sync(device.Path, target);

        Assert.Equal(new SyncOutcome(true, 20, 0, null), first);
        Assert.Equal(new SyncOutcome(true, 0, 0, null), again);
        // The rows read before the second sync must equal those read after it, parameters
        // included, so nothing was added or rewritten.
        Assert.Equal(held, Held(target));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (long)i), held.Select(r => r.Seq));
        Assert.Single(held.Select(r => r.Device).Distinct());
        var stored = AnalyticsStore.ReadAll(device.Path)!;
        Assert.Equal(stored.Select(s => s.Event.Name), held.Select(r => r.Event));
        // The space after the colon is how PostgreSQL prints jsonb, not how the tablet wrote it.
        // held[1] is seq 2, the first touch on the ball.
        Assert.Contains("\"LABEL\": \"Graphic_=Ball\"", held[1].Params, StringComparison.Ordinal);
        Assert.Equal(0, ServerSync.Waiting(device.Path, SyncServerSetting.Describe(target)));
        Assert.Equal(Now.ToUniversalTime(), ServerSync.LastSuccess(device.Path, SyncServerSetting.Describe(target)));
        Assert.Equal(stored[0].Event.Context.DeviceId, held[0].Device);
        // seq 3 is the first page visit and so carries the book; seq 1 is a touch without one, and
        // concat_ws skips nulls, which leaves an empty string.
        Assert.Equal(
            "catanddog|CatAndDog_EN_L3|english|3|stepped",
            Scalar(target, "SELECT concat_ws('|', bundle, story, language, level, clock_kind) FROM usage_events WHERE seq = 3"));
        Assert.Equal(string.Empty, Scalar(target, "SELECT concat_ws('|', bundle, story, language, level, clock_kind) FROM usage_events WHERE seq = 1"));
    }

    [SkippableTheory]
    [InlineData("the acknowledgement was never noted")]
    [InlineData("the server lost what it held")]
    [InlineData("more events came after the sync")]
    public void A_sync_interrupted_or_out_of_step_with_the_server_ends_with_every_event_there_once(string situation)
    {
        var target = FreshServer();
        Store(device.Path, 10);
        Sync(device.Path, target);
        // The three cases are: the tablet believes nothing was sent while the server holds all ten
        // events; the tablet believes all ten were sent while the server holds seq 1 to 4; and
        // both agree, but five new events are waiting.
        switch (situation)
        {
            case "the acknowledgement was never noted":
                ForgetAcknowledgements();
                break;
            case "the server lost what it held":
                Scalar(target, "DELETE FROM usage_events WHERE seq > 4");
                break;
            default:
                Store(device.Path, 5, firstPage: 9);
                break;
        }

        var outcome = Sync(device.Path, target);

        // The number sent differs from case to case, so only success is checked here, and the
        // server's rows decide the rest: seq 1 to 10, or 1 to 15 when more were stored.
        Assert.True(outcome.Succeeded);
        var total = AnalyticsStore.ReadAll(device.Path)!.Count;
        Assert.Equal(Enumerable.Range(1, total).Select(i => (long)i), Held(target).Select(r => r.Seq));
    }

    [SkippableFact]
    public void Two_syncs_of_one_device_at_once_leave_each_event_there_once()
    {
        var target = FreshServer();
        Store(device.Path, 60);

        // Small batches make 60 events take many rounds, which gives the two syncs many chances to
        // meet. The parallelism of 2 is an upper limit, so the overlap is likely rather than
        // certain.
        var outcomes = Enumerable.Range(0, 2).AsParallel().WithDegreeOfParallelism(2).Select(_ => Sync(device.Path, target, batchSize: 3)).ToArray();

        Assert.All(outcomes, o => Assert.True(o.Succeeded, o.Failure));
        // Each event is counted by only one of the two syncs; if both claimed the same batch, the
        // sum would exceed 60.
        Assert.Equal(60, outcomes.Sum(o => o.Sent));
        Assert.Equal(Enumerable.Range(1, 60).Select(i => (long)i), Held(target).Select(r => r.Seq));
    }

    [SkippableFact]
    public void Devices_syncing_at_once_into_a_new_server_each_keep_their_own_events()
    {
        var target = FreshServer();
        // Each folder is a store of its own and so a device of its own. The stores hold 9, 10 and
        // so on up to 20 events, 174 in all, so a device's events cannot be swapped for another's
        // without changing the counts.
        var folders = Enumerable.Range(0, 12).Select(i => Path.Combine(device.Path, "tablet" + i)).ToArray();
        for (var i = 0; i < folders.Length; i++)
        {
            Store(folders[i], 9 + i);
        }

        // No sync has run on this server yet, so the devices may also meet while the layout is
        // being made.
        var outcomes = folders.AsParallel().WithDegreeOfParallelism(folders.Length).Select(f => Sync(f, target, batchSize: 4)).ToArray();

        Assert.All(outcomes, o => Assert.True(o.Succeeded, o.Failure));
        var held = Held(target);
        Assert.Equal(folders.Length, held.Select(r => r.Device).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, folders.Length).Sum(i => 9 + i), held.Count);
    }

    [SkippableFact]
    public void The_views_answer_a_study_s_usual_questions()
    {
        var target = FreshServer();
        Store(device.Path, 6);
        Sync(device.Path, target);

        Assert.Equal(2L, Scalar(target, "SELECT count(*) FROM page_visits"));
        // The visit to page 1 is the sixth event, stored at i = 5, hence 7.5. The ball is touched
        // once on each of the two pages, which gives the sum of 2 below.
        Assert.Equal(2.5 + 5, Scalar(target, "SELECT time_spent FROM page_visits WHERE page = 1"));
        Assert.Equal(2m, Scalar(target, "SELECT sum(touches) FROM touches_per_page WHERE label = 'Graphic_=Ball'"));
        Assert.Equal(1L, Scalar(target, "SELECT touches FROM touches_per_page WHERE label = 'Text_cat' AND page = 1"));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_leaves_every_event_waiting_and_says_so_without_a_password()
    {
        Store(device.Path, 5);
        // The password is there only to be looked for in the log afterwards; port 1 is expected to
        // refuse the connection, and the timeout of 2 seconds limits the wait if it does not
        // answer.
        var target = new NpgsqlConnectionStringBuilder("Host=127.0.0.1;Port=1;Username=pw;Password=hunter2-secret;Database=study;Timeout=2");

        var outcome = Sync(device.Path, target);

        Assert.False(outcome.Succeeded);
        Assert.Equal(5, outcome.Waiting);
        var message = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith($"The usage events of {device.Path} could not all be sent to 127.0.0.1:1/study: ", message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", string.Join("\n", log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
        // A failed sync must not remove anything from the tablet, so a later one can still send
        // all five.
        Assert.Equal(5, AnalyticsStore.ReadAll(device.Path)!.Count);
    }

    [SkippableFact]
    public void A_server_with_a_newer_layout_is_left_alone()
    {
        var target = FreshServer();
        Store(device.Path, 3);
        Sync(device.Path, target);
        // Stands for a server already upgraded by a later app. The two events stored next are the
        // only ones waiting, since the first three were acknowledged.
        Scalar(target, "UPDATE pageweaver_schema SET version = 99");
        Store(device.Path, 2, firstPage: 5);

        var outcome = Sync(device.Path, target);

        Assert.Equal(new SyncOutcome(false, 0, 2, $"the server's usage layout is version 99, newer than this app's {ServerSchema.Version}") { Refused = "server's layout is newer" }, outcome);
        Assert.Equal(3, Held(target).Count);
    }

    /// <summary>
    /// A null problem means that the text must be accepted. The same password gives a different
    /// reason depending on where the text came from, and a text that cannot be parsed is refused
    /// without being quoted, since it may hold a password.
    /// </summary>
    [Theory]
    [InlineData("Host=school.example;Database=study;Username=t", false, null)]
    [InlineData("Host=school.example;Database=study;Password=p", false, "the connection string holds a password; keep it in PGPASSWORD or a PostgreSQL password file instead")]
    [InlineData("Host=school.example;Database=study;Password=p", true, "the preferences hold a password for the server; keep it in PGPASSWORD or a PostgreSQL password file instead")]
    [InlineData("Database=study", false, "the server's connection string names no host")]
    [InlineData("Host=x;Password=secret;Nonsense Key=1", false, "the server's connection string cannot be read")]
    public void A_connection_string_is_read_or_refused_with_a_reason_that_shows_no_password(string text, bool fromPreferences, string? problem)
    {
        var read = SyncServerSetting.TryRead(text, fromPreferences, out var builder, out var reason);

        Assert.Equal(problem is null, read);
        Assert.Equal(problem ?? string.Empty, reason);
        if (read)
        {
            // Reached only by the first case; the port was not given there, and PostgreSQL's usual
            // 5432 is shown.
            Assert.Equal("school.example:5432/study", SyncServerSetting.Describe(builder));
        }
    }

    /// <summary>
    /// Command Timeout limits a running statement and not the connecting, so it does not count as a
    /// given connect timeout. Keywords are matched without regard to case, so a lower-case timeout
    /// does count.
    /// </summary>
    [Theory]
    [InlineData("Host=db", 10, "pageweaver-sync")]
    [InlineData("Host=db;Command Timeout=5", 10, "pageweaver-sync")]
    [InlineData("Host=db;timeout=3;Application Name=school", 3, "school")]
    public void The_sync_fills_in_a_connect_timeout_and_its_name_only_where_none_was_given(string text, int timeout, string name)
    {
        var builder = ServerSync.WithDefaults(new NpgsqlConnectionStringBuilder(text));

        Assert.Equal((timeout, name), (builder.Timeout, builder.ApplicationName));
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_and_the_preferences()
    {
        Assert.Equal("a", SyncServerSetting.Choose("a", "b", "c"));
        Assert.Equal("b", SyncServerSetting.Choose(null, "b", "c"));
        // A blank or empty value counts as not given, so an environment variable set to nothing
        // does not hide the preferences.
        Assert.Equal("c", SyncServerSetting.Choose(" ", "", "c"));
        Assert.Null(SyncServerSetting.Choose(null, null, null));
    }
}
