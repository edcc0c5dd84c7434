/*
 * Puts the sync in front of damaged layouts, text the server refuses, odd rows on the tablet and
 * unreachable servers, and checks the outcome it returns. The device folder, the log and
 * FreshServer come from the base class. A test usually stores events with Store, runs Sync once to
 * make the server's layout and the tablet's acknowledgements, damages one side through
 * ServerQuery, and syncs again. That order matters, because the tables to be damaged exist only
 * after the first sync. The clock is fixed, so stored and sent times do not depend on when the
 * tests run.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// Odd servers and odd rows the sync meets in a study: each ends with a clear reason and nothing sent, or with every
/// event on the server once, and never with an exception out of the sync.
/// </summary>
public sealed class ServerSyncFaultTests : ServerTestBase, IClassFixture<PostgresServer>
{
    /// <summary>
    /// Kept in UTC, as the sync's clock is given it unchanged; Store turns it into local time for
    /// the client.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 2, 10, 15, 0, DateTimeKind.Utc);

    public ServerSyncFaultTests(PostgresServer server)
        : base(server)
    {
    }

    /// <summary>
    /// Stores one touch for each label, so in an empty store the first label has seq 1, the second
    /// seq 2 and so on. LABEL is the fourth parameter, which a query below relies on when it reads
    /// index 3 of params_as_sent; keep that order.
    /// </summary>
    private void Store(params string[] labels)
    {
        using var client = new SqliteAnalyticsClient(device.Path, () => Now.ToLocalTime());
        foreach (var label in labels)
        {
            client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 1), String("LABEL", label), String("TIME_OF_TOUCH", "3/2/2026 10:15:01 AM")]);
        }
    }

    private SyncOutcome Sync(NpgsqlConnectionStringBuilder target, int batchSize = 4) =>
        ServerSync.Run(device.Path, target, () => Now, batchSize);

    /// <summary>Makes the first layout by hand, with <paramref name="seqType"/> for its seq, as a server set up by an older app or by hand holds it.</summary>
    private static void FirstLayout(NpgsqlConnectionStringBuilder target, string seqType) =>
        ServerQuery.Scalar(target, $"""
            CREATE TABLE pageweaver_schema (version integer NOT NULL);
            INSERT INTO pageweaver_schema VALUES (1);
            CREATE TABLE usage_events (device_id text NOT NULL, seq {seqType} NOT NULL, device_name text, session text NOT NULL,
                bundle text, story text, language text, level integer, clock_kind text, event text NOT NULL, params jsonb NOT NULL,
                stored_utc timestamptz, received_utc timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (device_id, seq));
            """);

    [SkippableTheory]
    [InlineData("a seq of 32 bits", "the server's column usage_events.seq is integer, not bigint")]
    [InlineData("a column missing", "the server's usage_events has no column params_as_sent (jsonb)")]
    [InlineData("a column of another type", "the server's column usage_events.level is text, not integer")]
    [InlineData("no events table", "the server has no table usage_events")]
    public void A_server_whose_layout_differs_is_refused_naming_the_column_before_anything_is_sent(string situation, string reason)
    {
        var target = FreshServer();
        Store("Text_a", "Text_b");
        // The situation is both the test's label and its switch, so its wording must match the
        // InlineData exactly; a misspelt one would fall through to the default branch.
        switch (situation)
        {
            case "a seq of 32 bits":
                // No sync runs first here: the sync under test is the first to meet this version 1
                // layout.
                FirstLayout(target, "integer");
                break;
            case "no events table":
                Sync(target);
                // CASCADE takes the views along, since PostgreSQL will not drop a table that views
                // depend on without it.
                ServerQuery.Scalar(target, "DROP TABLE usage_events CASCADE");
                break;
            default:
                Sync(target);
                // The views go first, because PostgreSQL refuses to change the type of a column
                // that a view uses. The rows are deleted so that the count at the end is zero
                // unless the refused sync sent something.
                ServerQuery.Scalar(target, situation == "a column missing"
                    ? "DROP VIEW page_visits, touches_per_page, reading_pages; ALTER TABLE usage_events DROP COLUMN params_as_sent; DELETE FROM usage_events"
                    : "DROP VIEW page_visits, touches_per_page, reading_pages; ALTER TABLE usage_events ALTER COLUMN level TYPE text; DELETE FROM usage_events");
                break;
        }

        var outcome = Sync(target);

        Assert.Equal((false, 0L, reason), (outcome.Succeeded, outcome.Sent, outcome.Failure));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith(reason, StringComparison.Ordinal));
        // With the table dropped there is nothing to count.
        if (situation != "no events table")
        {
            Assert.Equal(0L, ServerQuery.Scalar(target, "SELECT count(*) FROM usage_events"));
        }
    }

    [SkippableTheory]
    [InlineData("a word holding U+0000", "Text_a\0b", "Text_a\uFFFDb")]
    [InlineData("a whole surrogate pair", "Text_\uD83D\uDE00", "Text_\uD83D\uDE00")]
    public void Text_the_server_cannot_store_is_escaped_and_every_event_is_sent(string situation, string label, string stored)
    {
        var target = FreshServer();
        // The odd label sits between two plain ones and so has seq 2; the neighbours show that the
        // events before and after it are sent too.
        Store("Text_before", label, "Text_after");

        var outcome = Sync(target);

        Assert.True(outcome.Succeeded, situation + ": " + outcome.Failure);
        Assert.Equal(3, outcome.Sent);
        // PostgreSQL cannot hold U+0000 in its text, so it arrives as U+FFFD, while a whole
        // surrogate pair is an ordinary character and arrives unchanged.
        Assert.Equal(stored, ServerQuery.Scalar(target, "SELECT params ->> 'LABEL' FROM usage_events WHERE seq = 2"));
    }

    [SkippableFact]
    public void A_batch_refused_for_one_event_is_split_until_that_event_is_found_and_it_is_stored_in_a_safe_form()
    {
        var target = FreshServer();

        // A label of this size is too large for the server's label index, which refuses the whole batch holding it.
        var random = new Random(7);
        // Random letters, because PostgreSQL can compress a repetitive value until it fits the
        // index after all. The fixed seed gives the same label in each run.
        var huge = "Text_" + new string(Enumerable.Range(0, 20_000).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray());
        Store("Text_1", "Text_2", "Text_3", "Text_4", "Text_5", huge, "Text_7", "Text_8", "Text_9");

        // All nine events fit in one batch, so the one huge label gets the eight others refused
        // with it at first.
        var outcome = Sync(target, batchSize: 9);

        Assert.Equal(new SyncOutcome(true, 9, 0, null), outcome);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (long)i), ServerQuery.Held(target).Select(r => r.Seq));
        // The label is cut to 1000 characters in params, and the full one is kept in
        // params_as_sent, where LABEL is at index 3. Only this event has a value there, so the
        // other eight went through unchanged.
        Assert.Equal(1000, ServerQuery.Scalar(target, "SELECT char_length(params ->> 'LABEL') FROM usage_events WHERE seq = 6"));
        Assert.Equal(huge, ServerQuery.Scalar(target, "SELECT params_as_sent -> 3 ->> 'value' FROM usage_events WHERE seq = 6"));
        Assert.Equal(1L, ServerQuery.Scalar(target, "SELECT count(*) FROM usage_events WHERE params_as_sent IS NOT NULL"));
        // Exactly one warning: the refusals met while the batch is being split must not add
        // warnings of their own.
        var named = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("The server refused the usage event 6 of device ", named.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// SQLite accepts text in a number column and a number in a text column, so a tablet's file can
    /// really hold such values.
    /// </summary>
    [SkippableTheory]
    [InlineData("an acknowledgement with a number for a date", "UPDATE sync_acks SET noted_utc = 12345")]
    [InlineData("an acknowledgement with text for a seq", "UPDATE sync_acks SET acked_seq = 'many'")]
    [InlineData("an event with an empty session and an unreadable stored time", "UPDATE events SET session = '', stored_utc = 'yesterday' WHERE seq = 1")]
    [InlineData("an event whose parameters are not a list", "UPDATE events SET params = 'not json' WHERE seq = 2")]
    [InlineData("an event dated at the clock's limit", "UPDATE events SET stored_utc = '9999-12-31T23:59:59.9999999Z' WHERE seq = 3")]
    public void Odd_rows_on_the_tablet_are_sent_and_counted_without_stopping_the_sync(string situation, string change)
    {
        var target = FreshServer();
        Store("Text_a", "Text_b", "Text_c");
        // Makes the layout and the sync_acks row that some of the cases damage. The server is
        // emptied next, so the second sync has to send all three events again.
        Sync(target);
        ServerQuery.Scalar(target, "DELETE FROM usage_events");
        ServerQuery.OnDevice(device.Path, change);
        var where = SyncServerSetting.Describe(target);

        var outcome = Sync(target);
        var waiting = ServerSync.Waiting(device.Path, where);
        // The answer is not checked; the call is here because reading a damaged date must not
        // throw.
        ServerSync.LastSuccess(device.Path, where);

        Assert.True(outcome.Succeeded, situation + ": " + outcome.Failure);
        Assert.Equal(0, waiting);
        Assert.Equal([1L, 2, 3], ServerQuery.Held(target).Select(r => r.Seq));
    }

    /// <summary>
    /// A port out of range, a local port where nothing is expected to listen, and a name under
    /// .invalid, which is reserved never to resolve. The short timeouts keep the waits brief.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=99999;Username=t;Database=study")]
    [InlineData("Host=127.0.0.1;Port=1;Username=t;Database=study;Timeout=2")]
    [InlineData("Host=no-such-host.invalid;Username=t;Database=study;Timeout=2")]
    public void A_server_that_cannot_be_reached_or_named_fails_the_sync_with_a_reason_and_throws_nothing(string connection)
    {
        Store("Text_a");
        // A connection string may be refused already while it is read; that is a good ending too,
        // as long as a reason is given.
        if (!SyncServerSetting.TryRead(connection, fromPreferences: false, out var target, out var problem))
        {
            Assert.False(string.IsNullOrEmpty(problem));
            return;
        }

        var outcome = Sync(target);

        Assert.False(outcome.Succeeded);
        Assert.Equal(1, outcome.Waiting);
        Assert.False(string.IsNullOrWhiteSpace(outcome.Failure));
        // This is how a line of a .NET stack trace begins, so the reason must be a message and not
        // a whole exception printed out.
        Assert.DoesNotContain("   at ", outcome.Failure, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Of_two_syncs_of_one_device_at_once_the_one_that_finds_nothing_to_send_succeeds()
    {
        var target = FreshServer();
        Store(Enumerable.Range(0, 40).Select(i => "Text_" + i).ToArray());
        // Sends all 40 events beforehand, so neither of the two syncs that follow has work, and
        // neither may fail because the other is running.
        Sync(target);

        var outcomes = Enumerable.Range(0, 2).AsParallel().WithDegreeOfParallelism(2).Select(_ => Sync(target)).ToArray();

        Assert.All(outcomes, o => Assert.Equal(new SyncOutcome(true, 0, 0, null), o));
    }

    /// <summary>
    /// Takes the UTF-16 unit as a number: U+0000, the first half of a surrogate pair alone, the
    /// second half alone, and an ordinary accented letter that must stay.
    /// </summary>
    [Theory]
    [InlineData(0x0000, true)]
    [InlineData(0xD83D, true)]
    [InlineData(0xDE00, true)]
    [InlineData(0x00E9, false)]
    public void Each_character_the_server_cannot_store_becomes_the_replacement_character(int unit, bool replaced)
    {
        // Built here: a lone surrogate does not survive the test runner's own handling of its arguments.
        var text = "Text_" + (char)unit + "x";

        // The x after the unit keeps a first half from finding its partner: Text_, U+D83D, x
        // becomes Text_, U+FFFD, x. The line below checks that a complete pair is left whole.
        Assert.Equal(replaced ? "Text_\uFFFDx" : text, ServerText.Safe(text));
        Assert.Equal("\uD83D\uDE00", ServerText.Safe("\uD83D\uDE00"));
    }
}
