using Npgsql;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>Reads the usage events gathered on a PostgreSQL server, device by device in each device's order, for the exports.</summary>
public static class ServerEvents
{
    /// <summary>
    /// Hands every event on the server to <paramref name="visit"/>; false, with the reason logged as an error, when the
    /// server cannot be read. Rows whose parameters cannot be read are named and left out.
    /// </summary>
    public static bool ForEach(NpgsqlConnectionStringBuilder server, Action<StoredAnalyticsEvent> visit)
    {
        try
        {
            using var connection = SyncConnection.Open(server);
            using var command = new NpgsqlCommand(
                "SELECT device_id, seq, session, stored_utc, event, params::text, device_name, bundle, story, language, level, clock_kind " +
                $"FROM {ServerSchema.EventsTable} ORDER BY device_id, seq",
                connection);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var sequence = reader.GetInt64(1);
                if (!AnalyticsStore.TryDecode(reader.GetString(5), out var parameters, out var problem))
                {
                    Log.Error("The server's usage event {0} of device {1} has unreadable parameters ({2}); it is left out.", sequence, reader.GetString(0), problem);
                    continue;
                }

                var stored = reader.IsDBNull(3) ? DateTime.MinValue : reader.GetDateTime(3);
                var context = new AnalyticsContext(
                    reader.GetString(0),
                    Text(reader, 6),
                    Text(reader, 7),
                    Text(reader, 8),
                    Text(reader, 9),
                    reader.IsDBNull(10) ? null : reader.GetInt32(10),
                    Text(reader, 11));
                visit(new StoredAnalyticsEvent(sequence, reader.GetString(2), stored, new AnalyticsEvent(reader.GetString(4), parameters) { Context = context }));
            }

            return true;
        }
        catch (Exception e) when (e is NpgsqlException or SyncException or InvalidOperationException or TimeoutException)
        {
            Log.Error("The usage events on {0} could not be read: {1}", SyncServerSetting.Describe(server), e is PostgresException p ? p.MessageText : e.Message);
            return false;
        }
    }

    private static string? Text(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
}
