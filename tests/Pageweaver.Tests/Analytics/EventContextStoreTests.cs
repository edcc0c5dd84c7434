/*
 * Checks how the SQLite event store keeps the context of an event (device, story, language, level
 * and time), and how it opens databases with older, empty or damaged content. Tests prepare a
 * database file by hand or through a client, log events with SqliteAnalyticsClient, and read the
 * rows back with AnalyticsStore.ReadAll. Disposing the client, or calling Flush while it stays
 * open, has to come before the read, or the events may not be in the file yet. The clock is fixed,
 * so expected contexts can be computed exactly. A memory sink gathers log entries, which lets
 * several tests require that an upgrade causes no warning.
 */
using Microsoft.Data.Sqlite;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

public sealed class EventContextStoreTests : IDisposable
{
    /// <summary>
    /// Local kind on purpose: the store converts to UTC and keeps the offset, and expected values
    /// are derived from this same instant, so the tests hold in any time zone.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 5, 9, 30, 15, DateTimeKind.Local);

    /// <summary>
    /// The first two values, the device's id and name, are null because the client fills them in
    /// when it stores the event. Expected contexts are therefore built from this one with the
    /// device values added.
    /// </summary>
    private static readonly AnalyticsContext Book = new(null, null, "catanddog", "catanddog_sw_2.json", "swahili", 2, AnalyticsContext.RealClock);

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink is registered with the static Log, so Dispose must take it out again or it would go
    /// on collecting entries from later tests.
    /// </summary>
    public EventContextStoreTests() => Log.AddSink(log);

    /// <summary>
    /// The folder can be deleted here because the tests close their clients, and the connections
    /// they open themselves have pooling off, so no idle connection holds the file.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(log);
        folder.Dispose();
    }

    /// <summary>
    /// Each call opens the same folder, so closing one client and opening another acts as a restart
    /// of the app.
    /// </summary>
    private SqliteAnalyticsClient OpenClient() => new(folder.Path, () => Now);

    private static AnalyticsParameter[] Touch(string label) => [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", 0), String("LABEL", label)];

    [Fact]
    public void A_database_from_before_the_context_keeps_its_rows_without_one_and_new_rows_carry_theirs()
    {
        // The layout every earlier version wrote: no context columns, no device table.
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.File("analytics.db"), Pooling = false }.ToString()))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText =
                "CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, session TEXT NOT NULL, stored_utc TEXT NOT NULL, event TEXT NOT NULL, params TEXT NOT NULL);" +
                "INSERT INTO events (session, stored_utc, event, params) VALUES ('old', '2025-11-03T08:00:00.0000000Z', 'IN_APP_TOUCH', '[{\"name\":\"LABEL\",\"kind\":\"string\",\"value\":\"Text_cat\"}]');";
            command.ExecuteNonQuery();
        }

        // A reader of the old file, opened read-only, sees the rows with no context and changes nothing.
        var before = Assert.Single(AnalyticsStore.ReadAll(folder.Path)!);
        // A row without context columns reads as None and does not fail, and the file still has
        // its old layout when the client opens it next.
        Assert.Equal(AnalyticsContext.None, before.Event.Context);

        string device;
        using (var client = OpenClient())
        {
            // The id is made up by the store, so the test takes it from the client to build the
            // expected context.
            device = client.DeviceId!;
            client.LogEvent("IN_APP_TOUCH", Touch("Text_dog"), Book);
        }

        var stored = AnalyticsStore.ReadAll(folder.Path)!;
        // The new session's id cannot be known beforehand and is taken from the row itself. What
        // the comparison pins is that there are two rows and that the old one comes first with its
        // session unchanged.
        Assert.Equal(["old", stored[1].SessionId], stored.Select(e => e.SessionId));
        Assert.Equal([String("LABEL", "Text_cat")], stored[0].Event.Parameters);
        Assert.Equal(AnalyticsContext.None, stored[0].Event.Context);
        Assert.Equal(Touch("Text_dog"), stored[1].Event.Parameters);
        // The client adds the device id and the time to the context it was given; the device name
        // stays null because none was set.
        Assert.Equal((Book with { DeviceId = device }).At(Now), stored[1].Event.Context);
        Assert.True(Guid.TryParse(device, out _));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_database_left_before_its_first_event_exports_as_empty_and_the_next_start_completes_it()
    {
        // What a kill during the store's first opening leaves: the file, without its table.
        File.WriteAllBytes(folder.File("analytics.db"), []);

        // SQLite takes a file of zero bytes for an empty database. The result must be an empty
        // list, since null would trip the assertion.
        Assert.Empty(AnalyticsStore.ReadAll(folder.Path)!);
        using (var client = OpenClient())
        {
            client.LogEvent("IN_APP_TOUCH", Touch("Text_a"), Book);
        }

        Assert.Equal(Touch("Text_a"), Assert.Single(AnalyticsStore.ReadAll(folder.Path)!).Event.Parameters);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_device_keeps_its_id_across_starts_and_takes_the_name_a_teacher_gives_it_from_the_next_start()
    {
        string first;
        using (var client = OpenClient())
        {
            // Read before any name is given, to show later that naming does not change the id.
            first = client.DeviceId!;
            client.LogEvent("IN_APP_TOUCH", Touch("Text_a"), Book);
        }

        // The surrounding spaces are trimmed before the name is kept, as the expected list below
        // shows. No client is open at this point, so the next one to open picks the name up.
        Assert.True(AnalyticsStore.NameDevice(folder.Path, " Room 4 tablet 2 "));
        using (var client = OpenClient())
        {
            Assert.Equal(first, client.DeviceId);
            client.LogEvent("IN_APP_TOUCH", Touch("Text_b"), Book);
        }

        // An empty name clears the earlier one, and later rows then carry null instead of an empty
        // text.
        Assert.True(AnalyticsStore.NameDevice(folder.Path, ""));
        using (var client = OpenClient())
        {
            client.LogEvent("IN_APP_TOUCH", Touch("Text_c"), Book);
        }

        var stored = AnalyticsStore.ReadAll(folder.Path)!;
        Assert.All(stored, e => Assert.Equal(first, e.Event.Context.DeviceId));
        // A row keeps the name that held when it was stored. Naming or clearing changes no earlier
        // row, so the three starts give null, the name, and null.
        Assert.Equal([null, "Room 4 tablet 2", null], stored.Select(e => e.Event.Context.DeviceName));

        // Another data folder is another device.
        using var elsewhere = new TempFolder();
        using var other = new SqliteAnalyticsClient(elsewhere.Path, () => Now);
        Assert.NotEqual(first, other.DeviceId);
    }

    [Fact]
    public void A_database_damaged_during_a_run_is_replaced_by_one_with_a_new_device_id_and_the_same_name()
    {
        // The name is given before a client has opened the folder, so naming must work without an
        // existing database.
        AnalyticsStore.NameDevice(folder.Path, "Room 4 tablet 2");
        using var client = OpenClient();
        var device = client.DeviceId;
        client.LogEvent("IN_APP_TOUCH", Touch("Text_before"), Book);
        // The first event must be in the file before the damage is done. Otherwise it could still
        // be waiting, end up in the fresh database, and break the check for a single row.
        Assert.True(client.Flush());
        using (var other = new SqliteConnection($"Data Source={folder.File("analytics.db")};Pooling=False"))
        {
            // Pointing the table at a page that does not exist is damage SQLite reports on the client's next insert.
            other.Open();
            using var command = other.CreateCommand();
            // The number is read first because it has to be raised by one in the next command. A
            // changed schema version makes the client's open connection load the schema again;
            // without that it would go on using the root page it remembers and not notice the
            // damage.
            command.CommandText = "PRAGMA schema_version";
            var version = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA writable_schema=ON; UPDATE sqlite_master SET rootpage=9999 WHERE name='events'; " +
                $"PRAGMA schema_version={version + 1}; PRAGMA writable_schema=OFF;";
            command.ExecuteNonQuery();
        }

        client.LogEvent("IN_APP_TOUCH", Touch("Text_after"), Book);
        Assert.True(client.Flush());

        // The event whose insert met the damage is not lost but stored in the fresh database. The
        // event from before the damage is not carried over.
        var stored = Assert.Single(AnalyticsStore.ReadAll(folder.Path)!);
        Assert.Equal(Touch("Text_after"), stored.Event.Parameters);

        // The fresh database numbers its events from 1 again, so it is another device for the gathered records.
        Assert.Equal(1, stored.Sequence);
        Assert.NotEqual(device, stored.Event.Context.DeviceId);
        Assert.Equal("Room 4 tablet 2", stored.Event.Context.DeviceName);
    }

    [Fact]
    public void A_database_from_before_the_utc_time_gains_its_columns_in_place_and_keeps_its_rows_and_device()
    {
        // The layout of the version before: the context columns and the device, but no UTC time or offset.
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.File("analytics.db"), Pooling = false }.ToString()))
        {
            // This layout already has a device row and context columns, so the upgrade must add
            // only what is missing and take the id and name from the existing row.
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText =
                "CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, session TEXT NOT NULL, stored_utc TEXT NOT NULL, event TEXT NOT NULL, params TEXT NOT NULL, " +
                "device_id TEXT, device_name TEXT, bundle TEXT, story TEXT, language TEXT, level INTEGER, clock TEXT);" +
                "CREATE TABLE device (id TEXT NOT NULL, name TEXT); INSERT INTO device (id, name) VALUES ('8a0c3d43-51f4-4b07-9a3e-0cbd1b2f6c11', 'Room 4');" +
                "INSERT INTO events (session, stored_utc, event, params, device_id, device_name, clock) VALUES " +
                "('old', '2025-11-03T08:00:00.0000000Z', 'IN_APP_TOUCH', '[{\"name\":\"LABEL\",\"kind\":\"string\",\"value\":\"Text_cat\"}]', '8a0c3d43-51f4-4b07-9a3e-0cbd1b2f6c11', 'Room 4', 'real');";
            command.ExecuteNonQuery();
        }

        using (var client = OpenClient())
        {
            client.LogEvent("IN_APP_TOUCH", Touch("Text_dog"), Book);
        }

        var stored = AnalyticsStore.ReadAll(folder.Path)!;
        // The numbers go on from the old row, which shows that the table was extended and not
        // replaced by a new one.
        Assert.Equal([1L, 2L], stored.Select(e => e.Sequence));
        Assert.Equal(new AnalyticsContext("8a0c3d43-51f4-4b07-9a3e-0cbd1b2f6c11", "Room 4", null, null, null, null, "real"), stored[0].Event.Context);
        // The old row does have a stored_utc value, but it is not passed off as the event's own
        // time, which stays unknown.
        Assert.Null(stored[0].Event.Context.TimeUtc);
        Assert.Equal((Book with { DeviceId = "8a0c3d43-51f4-4b07-9a3e-0cbd1b2f6c11", DeviceName = "Room 4" }).At(Now), stored[1].Event.Context);
        Assert.Equal(Now.ToUniversalTime(), stored[1].Event.Context.TimeUtc);
        // The offset is kept in whole minutes, so zones with half or quarter hours fit as well.
        Assert.Equal((int)TimeZoneInfo.Local.GetUtcOffset(Now).TotalMinutes, stored[1].Event.Context.UtcOffsetMinutes);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Time and offset count only as a pair: if one is missing or unusable, both read as null. The
    /// unusable cases are a text that is no time and an offset of 100000 minutes, which is more
    /// than 69 days. Negative offsets are valid.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05T06:30:15.0000000Z", 180L, true)]
    [InlineData("2026-01-05T14:30:15.0000000Z", -300L, true)]
    [InlineData("2026-01-05T06:30:15.0000000Z", null, false)]
    [InlineData(null, 180L, false)]
    [InlineData("soon", 180L, false)]
    [InlineData("2026-01-05T06:30:15.0000000Z", 100000L, false)]
    public void A_stored_time_reads_only_with_a_readable_offset_beside_it(string? timeUtc, long? offset, bool read)
    {
        // Opening and closing a client creates the tables with their present columns, so the row
        // can then be inserted by hand.
        using (OpenClient())
        {
        }

        using (var connection = new SqliteConnection($"Data Source={folder.File("analytics.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Written past the client, because the client would not store such mismatched pairs
            // from a normal event.
            command.CommandText = "INSERT INTO events (session, stored_utc, event, params, time_utc, utc_offset_minutes) VALUES ('s', '2026-01-05T06:30:15.0000000Z', 'E', '[]', $time, $offset)";
            // A SQLite parameter needs DBNull for a database null; a plain null counts as a value
            // that was never set.
            command.Parameters.AddWithValue("$time", (object?)timeUtc ?? DBNull.Value);
            command.Parameters.AddWithValue("$offset", (object?)offset ?? DBNull.Value);
            command.ExecuteNonQuery();
        }

        var context = Assert.Single(AnalyticsStore.ReadAll(folder.Path)!).Event.Context;
        Assert.Equal(read, context.TimeUtc is not null);
        // The cast matches the int the context holds. In the failing cases null is expected even
        // where the row has a usable offset, such as 180 beside an unreadable time.
        Assert.Equal(read ? (int?)offset : null, context.UtcOffsetMinutes);
        if (read)
        {
            // The kind has to be Utc for the round-trip format to end in Z and so match the stored
            // text to the last digit.
            Assert.Equal(DateTimeKind.Utc, context.TimeUtc!.Value.Kind);
            Assert.Equal(timeUtc, context.TimeUtc.Value.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
