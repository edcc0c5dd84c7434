/*
 * Syncs a tablet's SQLite events to PostgreSQL and checks the schema, the rows and the views
 * there. StoreEveryKind fills the tablet with ten events in a fixed order, and the tests refer to
 * them by seq, so an event inserted in the middle shifts the expected numbers. Export turns either
 * side into JSON lines, which makes comparing tablet and server a comparison of strings. For the
 * move from the first layout, FirstLayoutHolding builds the old tables by hand and fills them
 * before the sync runs. The last test builds Markdown from the database's own catalog and looks
 * for it in the document.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// The server's layout: an older layout moved in place keeps every event exactly, the views answer from the
/// parameters directly, each table, view and column carries its comment, and docs/usage-server.md says what the
/// comments say.
/// </summary>
public sealed class ServerLayoutTests : ServerTestBase, IClassFixture<PostgresServer>
{
    // Whole seconds, so the tablet's times and the server's (to the microsecond) print alike.
    private static readonly DateTime Now = new(2026, 3, 2, 10, 15, 0, DateTimeKind.Utc);

    public ServerLayoutTests(PostgresServer server)
        : base(server)
    {
    }

    /// <summary>
    /// The events at seqs 3 and 10 are sent without this context, so events that name no book are
    /// covered too. Its bundle and clock come back from the reading_pages view as catanddog and
    /// real.
    /// </summary>
    private static readonly AnalyticsContext Book = new(null, null, "catanddog", "catanddog_en_l1.json", "english", 1, AnalyticsContext.RealClock);

    /// <summary>Events whose parameters the object form says exactly, and others it cannot (kept whole beside it).</summary>
    private void StoreEveryKind()
    {
        using var client = new SqliteAnalyticsClient(device.Path, () => Now.ToLocalTime());
        client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 2), String("LABEL", "Text_cat"), String("TIME_OF_TOUCH", "3/2/2026 10:15:01 AM")], Book);
        client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 2), String("TIME_ENTER", "3/2/2026 10:14:00 AM"), Double("TIME_SPENT", 61.25)], Book);
        client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Integer("APP_ID", 0), String("TIME_ENTER", "3/2/2026 10:10:00 AM"), Double("TIME_SPENT", 3.0)]);
        client.LogEvent("Reading_Page", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 4), Integer("WORDS_READ", 9), Integer("WORDS_OFFERED", 1), Integer("WORDS_SKIPPED", 2), Double("TIME_SPENT", 12.5), Double("WORDS_CORRECT_PER_MINUTE", 43.2)], Book);
        // Seqs 5 to 8 are those an object cannot say exactly: JSON has no NaN, jsonb writes 1E+20
        // out as a plain whole number, a jsonb object does not keep the order of its names, and it
        // holds a repeated name once.
        client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Double("TIME_SPENT", double.NaN)], Book);
        client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Double("TIME_SPENT", 1E+20)], Book);
        client.LogEvent("IN_APP_TOUCH", [String("LABEL", "Text_a"), Integer("TABLET_ID", 5001)], Book);
        client.LogEvent("IN_APP_TOUCH", [String("LABEL", "Text_a"), String("LABEL", "Text_b")], Book);
        client.LogEvent("IN_APP_RESPONSE", [Integer("TABLET_ID", 5001), String("SCORE", "=1+1")], Book);
        // With neither parameters nor a book, this event must still arrive and read back, and an
        // empty object is enough to say it.
        client.LogEvent("IN_APP_RESPONSE", []);
    }

    /// <summary>
    /// The source pushes its events one by one into the visitor it is given, so the tablet's store
    /// and the server's reader can be passed in the same way. An export that is not complete fails
    /// here, before any texts are compared.
    /// </summary>
    private static string Export(Func<Action<StoredAnalyticsEvent>, long?> source)
    {
        using var output = new StringWriter();
        Assert.Equal(AnalyticsExportResult.Complete, AnalyticsExport.Write(source, AnalyticsExportFormat.JsonLines, output));
        return output.ToString();
    }

    /// <summary>Makes the first layout and copies the tablet's events into it as that layout's sync wrote them.</summary>
    private void FirstLayoutHolding(NpgsqlConnectionStringBuilder target)
    {
        // In this layout params is an array of name and value pairs, which usage_param searches.
        // The page_visits view depends on that function, so the move has to deal with the view and
        // the function as well as the rows.
        ServerQuery.Scalar(target, """
            CREATE TABLE pageweaver_schema (version integer NOT NULL);
            INSERT INTO pageweaver_schema VALUES (1);
            CREATE TABLE usage_events (device_id text NOT NULL, seq bigint NOT NULL, device_name text, session text NOT NULL,
                bundle text, story text, language text, level integer, clock_kind text, event text NOT NULL, params jsonb NOT NULL,
                stored_utc timestamptz, received_utc timestamptz NOT NULL DEFAULT now(), PRIMARY KEY (device_id, seq));
            CREATE INDEX usage_events_by_book ON usage_events (bundle, language, level, event);
            CREATE INDEX usage_events_by_time ON usage_events (stored_utc);
            CREATE INDEX usage_events_by_session ON usage_events (session);
            CREATE FUNCTION usage_param(params jsonb, wanted text) RETURNS jsonb LANGUAGE sql IMMUTABLE
                AS $$ SELECT p -> 'value' FROM jsonb_array_elements(params) AS p WHERE p ->> 'name' = wanted LIMIT 1 $$;
            CREATE VIEW page_visits AS SELECT device_id, seq, usage_param(params, 'SECTION_ID') AS page FROM usage_events;
            """);
        // The connection is unpooled, so it does not stay open on the tablet's file when the sync
        // opens it afterwards.
        using var tablet = new SqliteConnection($"Data Source={AnalyticsStore.PathIn(device.Path)};Mode=ReadOnly;Pooling=false");
        tablet.Open();
        using var read = tablet.CreateCommand();
        read.CommandText = "SELECT device_id, seq, device_name, session, bundle, story, language, level, clock, event, params, stored_utc FROM events ORDER BY seq";
        using var rows = read.ExecuteReader();
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        while (rows.Read())
        {
            // Values go by position: the nth column read above fills $n, so the two lists must
            // keep the same order, with the tablet's clock going into clock_kind. The received_utc
            // column is left to its default.
            using var insert = new NpgsqlCommand(
                "INSERT INTO usage_events (device_id, seq, device_name, session, bundle, story, language, level, clock_kind, event, params, stored_utc) " +
                "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11::jsonb, $12::timestamptz)",
                connection);
            for (var i = 0; i < 12; i++)
            {
                // Index 7 is the level, which SQLite returns as a long and which is narrowed to
                // fit the integer column; seq, at index 1, stays a long for its bigint column.
                insert.Parameters.Add(new NpgsqlParameter { Value = rows.IsDBNull(i) ? DBNull.Value : rows.GetValue(i) is long n && i == 7 ? (int)n : rows.GetValue(i) });
            }

            insert.ExecuteNonQuery();
        }
    }

    [SkippableFact]
    public void An_old_layout_is_moved_in_place_once_and_every_event_reads_back_exactly_as_the_tablet_stored_it()
    {
        var target = FreshServer();
        StoreEveryKind();
        FirstLayoutHolding(target);

        // The server already holds all ten events, so both runs report nothing sent. The first has
        // the layout to move, and the second must find it moved and leave it alone.
        var outcome = ServerSync.Run(device.Path, target, () => Now);
        var again = ServerSync.Run(device.Path, target, () => Now);

        Assert.Equal(new SyncOutcome(true, 0, 0, null), outcome);
        Assert.Equal(new SyncOutcome(true, 0, 0, null), again);
        Assert.Equal(ServerSchema.Version, ServerQuery.Scalar(target, "SELECT version FROM pageweaver_schema"));
        // The first layout kept no UTC time or offset of an event's own; everything else reads back as it was.
        Assert.Equal(WithoutEventTime(Export(v => AnalyticsStore.ForEach(device.Path, v))), Export(v => ServerEvents.ForEach(target, v)));
        // These are the NaN, the 1E+20, the label ahead of the tablet id and the label given
        // twice; the other six events must fit the object form alone.
        Assert.Equal("5,6,7,8", ServerQuery.Scalar(target, "SELECT string_agg(seq::text, ',' ORDER BY seq) FROM usage_events WHERE params_as_sent IS NOT NULL"));
        Assert.Equal("Text_cat", ServerQuery.Scalar(target, "SELECT params ->> 'LABEL' FROM usage_events WHERE seq = 1"));
        // The old page_visits has no time_spent column, so this query works only once the view has
        // been replaced.
        Assert.Equal(61.25, ServerQuery.Scalar(target, "SELECT time_spent FROM page_visits WHERE page = 2"));
        // For a name that does not exist to_regclass gives null and no error, so this is true once
        // the old index is gone.
        Assert.Equal(true, ServerQuery.Scalar(target, "SELECT to_regclass('usage_events_by_session') IS NULL"));
    }

    [SkippableFact]
    public void Events_sent_to_a_new_layout_read_back_exactly_and_the_views_read_their_values_directly()
    {
        var target = FreshServer();
        StoreEveryKind();

        // The sync's clock runs a minute after the events' own, so sent_utc can be told from the
        // time they were stored.
        Assert.True(ServerSync.Run(device.Path, target, () => Now.AddMinutes(1)).Succeeded);

        // The event times are compared here too, since this layout keeps them; only the moved
        // events need WithoutEventTime.
        Assert.Equal(Export(v => AnalyticsStore.ForEach(device.Path, v)), Export(v => ServerEvents.ForEach(target, v)));
        // Seq 1 is the only touch that has both a label and a page, hence one touch on page 2.
        Assert.Equal("Text_cat|2|real|1", ServerQuery.Scalar(target, "SELECT concat_ws('|', label, page, clock_kind, touches) FROM touches_per_page"));
        // The values are those of the Reading_Page event at seq 4. Because concat_ws skips nulls,
        // a column without a value would shorten the text and fail the comparison.
        Assert.Equal("4|9|1|2|12.5|43.2|catanddog|real", ServerQuery.Scalar(target,
            "SELECT concat_ws('|', page, words_read, words_offered, words_skipped, time_spent, words_correct_per_minute, bundle, clock_kind) FROM reading_pages"));
        // Four IN_APP_SECTION events were stored, but only seq 2 has a SECTION_ID, and the view
        // counts that one.
        Assert.Equal(1L, ServerQuery.Scalar(target, "SELECT count(*) FROM page_visits"));
        Assert.Equal(Now.AddMinutes(1), ServerQuery.Scalar(target, "SELECT DISTINCT sent_utc FROM usage_events"));
    }

    /// <summary>
    /// The cases are the same time, 3 hours behind, 25 hours behind and three years ahead. The
    /// events are stored at the fixed Now in all four, so what changes the flag is the clock given
    /// to the sync.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, false)]
    [InlineData(-3 * 60, false)]
    [InlineData(-25 * 60, true)]
    [InlineData(3 * 365 * 24 * 60, true)]
    public void A_tablet_clock_more_than_a_day_from_the_server_s_is_flagged(int minutesFromServer, bool suspect)
    {
        var target = FreshServer();
        StoreEveryKind();
        // The offset is counted from the database's own time, because the test machine's clock may
        // differ from it.
        var serverNow = (DateTime)ServerQuery.Scalar(target, "SELECT now()")!;

        Assert.True(ServerSync.Run(device.Path, target, () => serverNow.ToUniversalTime().AddMinutes(minutesFromServer)).Succeeded);

        // Checking both aggregates settles every row: bool_and being true means that all are
        // flagged, and bool_or being false means that none is. Without rows both give null, which
        // fails as well.
        Assert.Equal(suspect, ServerQuery.Scalar(target, "SELECT bool_and(clock_suspect) FROM usage_events"));
        Assert.Equal(suspect, ServerQuery.Scalar(target, "SELECT bool_or(clock_suspect) FROM usage_events"));
    }

    [SkippableFact]
    public void Every_table_view_and_column_carries_its_comment_and_the_usage_document_says_the_same()
    {
        var target = FreshServer();
        using (var connection = new NpgsqlConnection(target.ConnectionString))
        {
            connection.Open();
            ServerSchema.Ensure(connection);
        }

        var documented = new StringBuilder();
        foreach (var item in ServerDictionary.Objects)
        {
            var comment = ServerQuery.Scalar(target, $"SELECT obj_description('{item.Name}'::regclass, 'pg_class')");
            Assert.Equal(item.Comment, comment);
            using var connection = new NpgsqlConnection(target.ConnectionString);
            connection.Open();
            // Positive attnum values leave out PostgreSQL's system columns, and attisdropped
            // leaves out columns since removed. The order by attnum is the order of definition,
            // which the comparison with item.Columns relies on.
            using var command = new NpgsqlCommand(
                "SELECT a.attname, format_type(a.atttypid, a.atttypmod), col_description(a.attrelid, a.attnum) FROM pg_attribute a " +
                $"WHERE a.attrelid = '{item.Name}'::regclass AND a.attnum > 0 AND NOT a.attisdropped ORDER BY a.attnum",
                connection);
            using var reader = command.ExecuteReader();
            documented.Append($"### `{item.Name}` ({(item.IsView ? "view" : "table")})\n\n{comment}\n\n| column | type | what it holds |\n|---|---|---|\n");
            var columns = new List<string>();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
                Assert.False(reader.IsDBNull(2), $"{item.Name}.{reader.GetString(0)} has no comment");
                // A pipe would end the table cell in Markdown, so it is escaped, and the document
                // must have it escaped too.
                documented.Append($"| `{reader.GetString(0)}` | {reader.GetString(1)} | {reader.GetString(2).Replace("|", "\\|", StringComparison.Ordinal)} |\n");
            }

            Assert.Equal(item.Columns.Select(c => c.Name), columns);
            documented.Append('\n');
        }

        // The expected text is built with plain line feeds, so a checkout with Windows line
        // endings is brought to the same form first.
        var document = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "usage-server.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        // All sections are looked for as one piece, so the document must hold them word for word,
        // in the order of ServerDictionary.Objects and with nothing in between. A changed comment
        // or column type needs the same change there.
        Assert.Contains(documented.ToString(), document, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sets both fields to null, so that an offset such as -300 compares equal to the missing one
    /// on the server. The pattern needs the two fields side by side in this order; a line that does
    /// not match is left as it is.
    /// </summary>
    private static string WithoutEventTime(string lines) => System.Text.RegularExpressions.Regex.Replace(
        lines, "\"time_utc\":\"[^\"]*\",\"utc_offset_minutes\":-?[0-9]+", "\"time_utc\":null,\"utc_offset_minutes\":null");

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file, so the
    /// document is found whatever the working directory or build output path is.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: Pageweaver.slnx was not found above " + AppContext.BaseDirectory);
    }
}
