using Npgsql;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>Reads the usage events gathered on a PostgreSQL server, device by device in each device's order, for the exports.</summary>
public static class ServerEvents
{
    /// <summary>
    /// Hands every readable event on the server to <paramref name="visit"/>, row by row, and answers how many rows
    /// were left out, each named once in the log (a NULL where a value belongs, a time out of range, parameters that
    /// cannot be read); null, with the reason logged as an error, when the server cannot be read at all.
    /// </summary>
    public static long? ForEach(NpgsqlConnectionStringBuilder server, Action<StoredAnalyticsEvent> visit)
    {
        long leftOut = 0;
        try
        {
            using var connection = SyncConnection.Open(server);
            using var command = new NpgsqlCommand(
                "SELECT device_id::text, seq, session::text, stored_utc, event, params::text, params_as_sent::text, device_name, bundle, story, language, level, clock_kind, time_utc, utc_offset_minutes " +
                $"FROM {ServerSchema.EventsTable} ORDER BY device_id, seq",
                connection);
            command.CommandTimeout = 0;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (TryRead(reader, out var stored, out var problem))
                {
                    visit(stored);
                }
                else
                {
                    leftOut++;
                    Log.Error("The server's usage event {0} of device {1} is left out: {2}.", Text(reader, 1) ?? "without a seq", Text(reader, 0) ?? "without an id", problem);
                }
            }

            return leftOut;
        }
        catch (Exception e) when (e is NpgsqlException or SyncException or InvalidOperationException or TimeoutException)
        {
            Log.Error("The usage events on {0} could not be read: {1}", SyncServerSetting.Describe(server), ServerSync.Describe(e));
            return null;
        }
    }

    private static bool TryRead(NpgsqlDataReader reader, out StoredAnalyticsEvent stored, out string problem)
    {
        stored = null!;
        foreach (var (column, what) in new[] { (0, "device id"), (1, "seq"), (4, "event name"), (5, "parameters") })
        {
            if (reader.IsDBNull(column))
            {
                problem = $"its {what} is NULL";
                return false;
            }
        }

        DateTime storedUtc;
        try
        {
            storedUtc = reader.IsDBNull(3) ? DateTime.MinValue : reader.GetDateTime(3);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or ArgumentOutOfRangeException or FormatException)
        {
            problem = "its stored time is out of range (" + e.Message + ")";
            return false;
        }

        if (!ServerParameters.TryDecode(reader.GetString(5), Text(reader, 6), out var parameters, out var reason))
        {
            problem = $"its parameters are unreadable ({reason})";
            return false;
        }

        var context = new AnalyticsContext(
            reader.GetString(0),
            Text(reader, 7),
            Text(reader, 8),
            Text(reader, 9),
            Text(reader, 10),
            reader.IsDBNull(11) ? null : reader.GetInt32(11),
            Text(reader, 12))
        {
            TimeUtc = reader.IsDBNull(13) || reader.IsDBNull(14) ? null : DateTime.SpecifyKind(reader.GetDateTime(13), DateTimeKind.Utc),
            UtcOffsetMinutes = reader.IsDBNull(13) || reader.IsDBNull(14) ? null : reader.GetInt16(14),
        };
        stored = new StoredAnalyticsEvent(reader.GetInt64(1), Text(reader, 2) ?? string.Empty, storedUtc, new AnalyticsEvent(reader.GetString(4), parameters) { Context = context });
        problem = string.Empty;
        return true;
    }

    private static string? Text(NpgsqlDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : Convert.ToString(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);
}
