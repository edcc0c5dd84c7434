using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// Removes usage records, on a tablet or on the study's server: a device's (a child's tablet that leaves the study)
/// or everything before a date (records past a study's keeping time). The server remembers the highest seq it
/// removed of each device, and the tablet removes its own copy, so no later sync sends the records again.
/// </summary>
public static class AnalyticsForget
{
    /// <summary>Removes the server's events of the device with id <paramref name="deviceId"/>; answers how many, or null with the reason logged.</summary>
    public static long? OnServer(NpgsqlConnectionStringBuilder server, Guid deviceId) =>
        OnServer(server, "device_id = $1", deviceId);

    /// <summary>Removes the server's events of every device that happened before <paramref name="beforeUtc"/>; answers how many, or null with the reason logged.</summary>
    public static long? OnServer(NpgsqlConnectionStringBuilder server, DateTime beforeUtc) =>
        OnServer(server, "coalesce(time_utc, stored_utc) < $1", DateTime.SpecifyKind(beforeUtc, DateTimeKind.Utc));

    /// <summary>
    /// Removes the tablet's events sent under the device id <paramref name="deviceId"/> (events stored before ids
    /// were kept with each event count as the first id's); answers how many, or null with the reason logged.
    /// </summary>
    public static long? OnDevice(string dataFolder, Guid deviceId) =>
        OnDevice(dataFolder, connection =>
        {
            var id = deviceId.ToString("D", CultureInfo.InvariantCulture);
            var first = DeviceHistory.Segments(connection, DeviceIdentity.Ensure(connection, knownName: null).Id)[0].Id;
            return ("DELETE FROM events WHERE device_id = $value OR (device_id IS NULL AND $first = $value)", id, first);
        });

    /// <summary>Removes the tablet's events that happened before <paramref name="beforeUtc"/>; answers how many, or null with the reason logged.</summary>
    public static long? OnDevice(string dataFolder, DateTime beforeUtc) =>
        OnDevice(dataFolder, connection => (
            "DELETE FROM events WHERE " + (HasTimeColumn(connection) ? "coalesce(time_utc, stored_utc)" : "stored_utc") + " < $value",
            DateTime.SpecifyKind(beforeUtc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture),
            null));

    private static long? OnServer(NpgsqlConnectionStringBuilder server, string condition, object value)
    {
        try
        {
            using var connection = SyncConnection.Open(ServerSync.WithDefaults(server));
            ServerSchema.Ensure(connection);
            using var transaction = connection.BeginTransaction();
            using var command = new NpgsqlCommand(
                $"WITH gone AS (DELETE FROM {ServerSchema.EventsTable} WHERE {condition} RETURNING device_id, seq), " +
                "noted AS (INSERT INTO forgotten_events (device_id, through_seq) SELECT device_id, max(seq) FROM gone GROUP BY device_id " +
                "ON CONFLICT (device_id) DO UPDATE SET through_seq = greatest(forgotten_events.through_seq, excluded.through_seq), forgotten_utc = now()) " +
                "SELECT count(*) FROM gone",
                connection,
                transaction);
            command.CommandTimeout = 0;
            command.Parameters.Add(new NpgsqlParameter { Value = value });
            var removed = (long)command.ExecuteScalar()!;
            transaction.Commit();
            return removed;
        }
        catch (Exception e) when (e is NpgsqlException or SyncException or InvalidOperationException or TimeoutException or IOException)
        {
            Log.Error("The usage events on {0} could not be removed: {1}", SyncServerSetting.Describe(server), ServerSync.Describe(e));
            return null;
        }
    }

    private static long? OnDevice(string dataFolder, Func<SqliteConnection, (string Sql, string Value, string? First)> delete)
    {
        if (!File.Exists(AnalyticsStore.PathIn(dataFolder)))
        {
            return 0;
        }

        try
        {
            using var connection = ServerSync.OpenDevice(dataFolder);
            if (!EventContextColumns.HasEventsTable(connection))
            {
                return 0;
            }

            var (sql, value, first) = delete(connection);
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$value", value);
            command.Parameters.AddWithValue("$first", (object?)first ?? DBNull.Value);
            var removed = command.ExecuteNonQuery();

            // The removed rows' pages are wiped, not only unlinked, so the file keeps no copy of what was forgotten.
            using var vacuum = connection.CreateCommand();
            vacuum.CommandText = "VACUUM; PRAGMA wal_checkpoint(TRUNCATE);";
            vacuum.ExecuteNonQuery();
            return removed;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("The usage events of {0} could not be removed: {1}", dataFolder, e.Message);
            return null;
        }
    }

    private static bool HasTimeColumn(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT count(*) FROM pragma_table_info('events') WHERE name = 'time_utc'";
        return (long)info.ExecuteScalar()! > 0;
    }
}
