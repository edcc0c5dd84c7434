/*
 * Exercises the SQLite-backed analytics client against real files in a temporary folder. Each test
 * opens a client, hands it events, then either disposes it or calls Flush before reading the rows
 * back through AnalyticsStore.ReadAll, so that the reader sees committed rows. The damage tests
 * first spoil the database file, or put something else in its place, and then check the renamed
 * copy, the logged error and the numbering in the fresh database. A fixed clock makes the names of
 * those copies predictable, and a log sink registered for the test captures the errors.
 */
using Microsoft.Data.Sqlite;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

public sealed class SqliteAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// The clock every client here is given. It fixes the suffix of a database set aside,
    /// 20260105-093015, and the stored time, which the tests compare after conversion to UTC.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 5, 9, 30, 15, DateTimeKind.Local);

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();

    public SqliteAnalyticsClientTests() => Log.AddSink(log);

    private string DatabasePath => folder.File("analytics.db");

    /// <summary>
    /// The sink is taken off the shared Log, so a later test's messages don't land in it. Clients
    /// are disposed inside the tests, so their files are closed before the folder goes.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        folder.Dispose();
    }

    private SqliteAnalyticsClient OpenClient() => new(folder.Path, () => Now);

    /// <summary>
    /// Only the label varies, so two touches with the same label compare equal and a test can build
    /// its expected events anew instead of keeping those it sent.
    /// </summary>
    private static AnalyticsEvent Touch(string label) =>
        new("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 0), String("LABEL", label), String("TIME_OF_TOUCH", "01/05/2026 09:30:15")]);

    private static void Send(SqliteAnalyticsClient client, AnalyticsEvent e) => client.LogEvent(e.Name, e.Parameters);

    /// <summary>
    /// Checks names, parameters and numbering together, and returns the non-null rows so that a
    /// caller can go on to check sessions and times.
    /// </summary>
    private static IReadOnlyList<StoredAnalyticsEvent> AssertStored(IReadOnlyList<AnalyticsEvent> expected, IReadOnlyList<StoredAnalyticsEvent>? stored)
    {
        Assert.NotNull(stored);
        // Sequences must run from 1 without gaps: three expected events need exactly 1, 2, 3. This
        // also compares the counts, so the loop below can't run past the stored rows, and after
        // damage it shows that numbering began again.
        Assert.Equal(Enumerable.Range(1, expected.Count).Select(i => (long)i), stored.Select(s => s.Sequence));
        Assert.Equal(expected.Select(e => e.Name), stored.Select(s => s.Event.Name));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Parameters, stored[i].Event.Parameters);
        }

        return stored;
    }

    [Fact]
    public void Every_event_survives_a_reopen_in_order_with_its_kinds()
    {
        // The values sit at the edges of each kind: the smallest long, NaN, an infinity, a
        // whole-numbered double that must not come back as an integer, an empty string, and text
        // with quotes, a line break and characters outside ASCII.
        AnalyticsEvent[] events =
        [
            Touch("Text_ndizi"),
            new("IN_APP_SECTION", [Integer("TABLET_ID", 5001), String("TIME_ENTER", "t"), Double("TIME_SPENT", 3.0), Double("X", -0.1)]),
            new("ODD", [Integer("MIN", long.MinValue), Double("NAN", double.NaN), Double("BIG", 1e300), Double("INF", double.NegativeInfinity), String("EMPTY", string.Empty)]),
            Touch("Text_\"quoted\", é, 🐘\nnext line"),
        ];
        string firstSession;
        using (var client = OpenClient())
        {
            firstSession = client.SessionId;
            Send(client, events[0]);
            Send(client, events[1]);
            Send(client, events[2]);
        }

        string secondSession;
        // Opening the same folder again appends to the existing database: the fourth event gets
        // sequence 4 but carries a new session id.
        using (var client = OpenClient())
        {
            secondSession = client.SessionId;
            Send(client, events[3]);
        }

        var stored = AssertStored(events, AnalyticsStore.ReadAll(folder.Path));
        Assert.NotEqual(firstSession, secondSession);
        Assert.Equal([firstSession, firstSession, firstSession, secondSession], stored.Select(s => s.SessionId));
        Assert.All(stored, s => Assert.Equal(Now.ToUniversalTime(), s.StoredUtc));
        Assert.All(stored, s => Assert.Equal(DateTimeKind.Utc, s.StoredUtc.Kind));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Each_event_is_committed_by_the_stores_thread_once_a_flush_returns()
    {
        using var client = OpenClient();
        Send(client, Touch("Text_a"));
        Send(client, Touch("Text_b"));
        // LogEvent alone doesn't promise a stored row, since the store's own thread does the
        // writing. Flush waits for it, after which nothing is left in Waiting.
        Assert.True(client.Flush());

        // Another connection sees only committed rows; the writer is still open with its write-ahead log unmerged.
        Assert.Equal(0, client.Waiting);
        AssertStored([Touch("Text_a"), Touch("Text_b")], AnalyticsStore.ReadAll(folder.Path));
        Assert.True(File.Exists(DatabasePath + "-wal"));
    }

    [Fact]
    public void The_database_uses_write_ahead_logging()
    {
        // Opening and disposing a client is enough to create the database. Write-ahead mode is
        // recorded in the file itself, so the separate connection below can read it back.
        using (OpenClient())
        {
        }

        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public void A_folder_in_the_databases_place_is_kept_aside_and_a_fresh_database_stores_the_events()
    {
        // The inner folder marks the obstacle, so finding it under the new name proves that the
        // whole directory was moved and not recreated.
        Directory.CreateDirectory(Path.Combine(DatabasePath, "inside"));

        using (var client = OpenClient())
        {
            Send(client, Touch("Text_first"));
            Send(client, Touch("Text_second"));
        }

        var aside = DatabasePath + ".damaged-20260105-093015";
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith($"The analytics database {DatabasePath} could not be used (", error, StringComparison.Ordinal);
        AssertStored([Touch("Text_first"), Touch("Text_second")], AnalyticsStore.ReadAll(folder.Path));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_kept_aside_and_a_fresh_one_stores_the_event()
    {
        // A fixed seed gives the same bytes on every run, and the copy set aside must match them
        // exactly.
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(DatabasePath, garbage);
        // A write-ahead log left beside the bad file must move with it under the same suffix;
        // otherwise it would lie next to the fresh database, which uses that very name.
        File.WriteAllBytes(DatabasePath + "-wal", [1, 2, 3]);

        using var client = OpenClient();
        Send(client, Touch("Text_after"));
        Assert.True(client.Flush());

        var aside = DatabasePath + ".damaged-20260105-093015";
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith($"The analytics database {DatabasePath} could not be used (", error, StringComparison.Ordinal);
        Assert.EndsWith($"); it was kept aside as {aside} and a fresh database takes its place.", error, StringComparison.Ordinal);
        AssertStored([Touch("Text_after")], AnalyticsStore.ReadAll(folder.Path));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(DatabasePath, "first damage, not a database at all");
        OpenClient().Dispose();
        // By now the first client has left a fresh database here, and this overwrites it. The
        // clock hasn't moved, so the plain suffix is taken and the second copy gets -2, leaving
        // the first untouched.
        File.WriteAllText(DatabasePath, "second damage, not a database either");
        OpenClient().Dispose();

        Assert.Equal("first damage, not a database at all", File.ReadAllText(DatabasePath + ".damaged-20260105-093015"));
        Assert.Equal("second damage, not a database either", File.ReadAllText(DatabasePath + ".damaged-20260105-093015-2"));
        Assert.Equal(2, log.At(LogLevel.Error).Count);
    }

    [Fact]
    public void Damage_inside_an_otherwise_readable_database_is_found_at_open()
    {
        using (var client = OpenClient())
        {
            // 500 labels of more than 200 characters come to over 100,000 bytes, well past the
            // 65,536 checked below, so the overwritten range lies inside the file.
            for (var i = 0; i < 500; i++)
            {
                Send(client, Touch("Text_" + new string('x', 200) + i));
            }
        }

        var bytes = File.ReadAllBytes(DatabasePath);
        Assert.True(bytes.Length > 16 * 4096);
        // Overwrites 32,768 bytes from offset 16,384. The header at the start stays intact, so the
        // file still looks like a database and only the integrity check exposes the damage.
        Array.Fill(bytes, (byte)0xA5, 4 * 4096, 8 * 4096);
        File.WriteAllBytes(DatabasePath, bytes);

        using (var client = OpenClient())
        {
            Send(client, Touch("Text_fresh"));
        }

        Assert.Equal(bytes, File.ReadAllBytes(DatabasePath + ".damaged-20260105-093015"));
        Assert.Contains("integrity check failed", Assert.Single(log.At(LogLevel.Error)), StringComparison.Ordinal);
        AssertStored([Touch("Text_fresh")], AnalyticsStore.ReadAll(folder.Path));
    }

    [Fact]
    public void A_database_damaged_while_open_is_kept_aside_and_the_event_goes_to_a_fresh_one()
    {
        using var client = OpenClient();
        Send(client, Touch("Text_before"));
        Assert.True(client.Flush());
        using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            // Pointing the table at a page that does not exist is damage SQLite reports on the client's next insert.
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "PRAGMA schema_version";
            var version = (long)command.ExecuteScalar()!;
            // Raising the schema version makes the client's open connection reread the schema.
            // Without that it would go on using the root page it had cached, and the insert would
            // succeed.
            command.CommandText = "PRAGMA writable_schema=ON; UPDATE sqlite_master SET rootpage=9999 WHERE name='events'; " +
                $"PRAGMA schema_version={version + 1}; PRAGMA writable_schema=OFF;";
            command.ExecuteNonQuery();
        }

        // This insert meets the damage, yet the event must not be lost: it becomes row 1 of the
        // fresh database and Text_later row 2, while Text_before stays in the copy set aside.
        Send(client, Touch("Text_after"));
        Send(client, Touch("Text_later"));
        Assert.True(client.Flush());

        Assert.True(File.Exists(DatabasePath + ".damaged-20260105-093015"));
        Assert.Contains("kept aside as", Assert.Single(log.At(LogLevel.Error)), StringComparison.Ordinal);
        AssertStored([Touch("Text_after"), Touch("Text_later")], AnalyticsStore.ReadAll(folder.Path));
    }

    [Fact]
    public void When_no_store_can_be_made_every_event_is_reported_by_name()
    {
        // A data folder that is a plain file can never hold the database, even for a user who may write anywhere.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");

        using var client = new SqliteAnalyticsClient(blocked, () => Now);
        client.LogEvent("IN_APP_TOUCH", [String("LABEL", "Text_a")]);
        client.LogEvent("IN_APP_SECTION", [Double("TIME_SPENT", 1.5)]);
        // Flush returns true although nothing was stored: it reports that the waiting events were
        // dealt with, not that they were saved.
        Assert.True(client.Flush());

        var path = Path.Combine(blocked, "analytics.db");
        var errors = log.At(LogLevel.Error);
        // One error for the failed open, then one for each of the two events, in the order they
        // were logged.
        Assert.Equal(3, errors.Count);
        Assert.StartsWith($"The analytics database {path} could not be opened: ", errors[0], StringComparison.Ordinal);
        Assert.Equal($"The analytics event IN_APP_TOUCH could not be stored: the analytics database {path} is not open.", errors[1]);
        Assert.Equal($"The analytics event IN_APP_SECTION could not be stored: the analytics database {path} is not open.", errors[2]);
        Assert.False(client.IsOpen);
    }
}
