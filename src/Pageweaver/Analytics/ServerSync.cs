using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// Sends a data folder's stored usage events to a PostgreSQL server, in batches of one transaction each, exactly
/// once by (device id, seq): the server is asked which events of the device it holds, each following batch is copied
/// into the events table, whose key refuses a second copy of any event, and only then is the acknowledgement noted in
/// the device's database. A run killed at any moment and run again leaves every event on the server once. The device's own events are never
/// changed; the SQLite store stays the outbox, so a tap never waits for a network.
/// </summary>
public static class ServerSync
{
    /// <summary>Events a batch holds: large enough that a school day of reading goes in a few round trips.</summary>
    public const int DefaultBatchSize = 2000;

    // Each overlap means another sync moved the server on; a handful more than that is a fault, not a race.
    private const int MaxOverlaps = 8;

    private const string Columns = "device_id, seq, device_name, session, bundle, story, language, level, clock_kind, event, params, stored_utc";

    /// <summary>
    /// Sends every event of <paramref name="dataFolder"/> that the server does not hold yet; failures are logged and
    /// answered in the outcome, never thrown. <paramref name="utcNow"/> dates the acknowledgements noted on the device.
    /// </summary>
    public static SyncOutcome Run(
        string dataFolder,
        NpgsqlConnectionStringBuilder server,
        Func<DateTime> utcNow,
        int batchSize = DefaultBatchSize,
        CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(batchSize);
        var where = SyncServerSetting.Describe(server);
        if (!File.Exists(AnalyticsStore.PathIn(dataFolder)))
        {
            return new SyncOutcome(true, 0, 0, null);
        }

        long sent = 0;
        try
        {
            using var device = OpenDevice(dataFolder);
            var identity = DeviceIdentity.Ensure(device, knownName: null);
            using var connection = new NpgsqlConnection(WithDefaults(server).ConnectionString);
            connection.Open();
            ServerSchema.Ensure(connection);
            var acknowledged = HeldBy(connection, identity.Id);
            NoteAcknowledged(device, where, acknowledged, utcNow());
            var overlaps = 0;
            while (!cancel.IsCancellationRequested)
            {
                var batch = ReadBatch(device, acknowledged, batchSize);
                if (batch.Count == 0)
                {
                    break;
                }

                if (!TrySend(connection, identity, batch))
                {
                    // Another sync of this device (the app's own beside one run by hand) sent some of these first.
                    if (++overlaps > MaxOverlaps)
                    {
                        throw new SyncException("another sync of this device keeps sending the same events");
                    }

                    acknowledged = HeldBy(connection, identity.Id);
                    continue;
                }

                sent += batch.Count;
                acknowledged = batch[^1].Sequence;
                NoteAcknowledged(device, where, acknowledged, utcNow());
            }

            var waiting = CountAfter(device, acknowledged);
            return new SyncOutcome(waiting == 0, sent, waiting, waiting == 0 ? null : "the sync was stopped");
        }
        catch (Exception e) when (e is NpgsqlException or SqliteException or SyncException or IOException or TimeoutException or InvalidOperationException)
        {
            var reason = e is PostgresException postgres ? postgres.MessageText : e.Message;
            Log.Warning("The usage events of {0} could not all be sent to {1}: {2}", dataFolder, where, reason);
            return new SyncOutcome(false, sent, Waiting(dataFolder, where), reason);
        }
    }

    /// <summary>The events of <paramref name="dataFolder"/> that the server <paramref name="where"/> was last known not to hold; 0 without a database.</summary>
    public static long Waiting(string dataFolder, string where)
    {
        try
        {
            using var device = OpenDevice(dataFolder);
            return CountAfter(device, LastNoted(device, where)?.Sequence ?? 0);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    /// <summary>When the server <paramref name="where"/> last acknowledged events of <paramref name="dataFolder"/>, in UTC; null when it never did.</summary>
    public static DateTime? LastSuccess(string dataFolder, string where)
    {
        try
        {
            using var device = OpenDevice(dataFolder);
            return LastNoted(device, where)?.NotedUtc;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>The server's connection settings with the sync's own defaults for what the teacher left unset.</summary>
    internal static NpgsqlConnectionStringBuilder WithDefaults(NpgsqlConnectionStringBuilder server)
    {
        var builder = new NpgsqlConnectionStringBuilder(server.ConnectionString);

        // A school's network can be slow, but a sync that waits on a server that is gone only holds the outbox. The
        // builder writes only the keys that were given, by their own names, so "Command Timeout" is not "Timeout".
        if (!new System.Data.Common.DbConnectionStringBuilder { ConnectionString = server.ConnectionString }.ContainsKey("Timeout"))
        {
            builder.Timeout = 10;
        }

        builder.ApplicationName ??= "pageweaver-sync";
        return builder;
    }

    private static SqliteConnection OpenDevice(string dataFolder)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = AnalyticsStore.PathIn(dataFolder),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS sync_acks (server TEXT PRIMARY KEY, acked_seq INTEGER NOT NULL, noted_utc TEXT NOT NULL)";
        create.ExecuteNonQuery();
        return connection;
    }

    private static long HeldBy(NpgsqlConnection connection, string deviceId)
    {
        using var command = new NpgsqlCommand($"SELECT coalesce(max(seq), 0) FROM {ServerSchema.EventsTable} WHERE device_id = $1", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = deviceId });
        return (long)command.ExecuteScalar()!;
    }

    private static List<Row> ReadBatch(SqliteConnection device, long after, int limit)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT seq, session, stored_utc, event, params" + EventContextColumns.SelectList(device) +
            " FROM events WHERE seq > $after ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$after", after);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var rows = new List<Row>(limit);
        while (reader.Read())
        {
            rows.Add(new Row(
                reader.GetInt64(0),
                reader.IsDBNull(1) ? string.Empty : reader.GetString(1),
                reader.IsDBNull(2) ? null : ReadStored(reader.GetValue(2)),
                reader.IsDBNull(3) ? string.Empty : reader.GetString(3),
                reader.IsDBNull(4) ? "null" : reader.GetValue(4).ToString() ?? "null",
                EventContextColumns.Read(reader, 5)));
        }

        return rows;
    }

    private static DateTime? ReadStored(object value) =>
        value is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stored)
            ? DateTime.SpecifyKind(stored, DateTimeKind.Utc)
            : null;

    /// <summary>
    /// Copies the batch straight into the events table in one transaction; false, with nothing taken, when the server
    /// already holds one of its events. The batch follows what the server held when it was read, so that only happens
    /// when another sync of the same device runs at once, and the key refuses the second copy.
    /// </summary>
    private static bool TrySend(NpgsqlConnection connection, (string Id, string? Name) identity, List<Row> batch)
    {
        using var transaction = connection.BeginTransaction();
        try
        {
            Copy(connection, identity, batch);
            transaction.Commit();
            return true;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return false;
        }
    }

    private static void Copy(NpgsqlConnection connection, (string Id, string? Name) identity, List<Row> batch)
    {
        using (var import = connection.BeginBinaryImport($"COPY {ServerSchema.EventsTable} ({Columns}) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var row in batch)
            {
                import.StartRow();
                import.Write(identity.Id, NpgsqlDbType.Text);
                import.Write(row.Sequence, NpgsqlDbType.Bigint);
                WriteText(import, row.Context.DeviceName ?? identity.Name);
                import.Write(row.Session, NpgsqlDbType.Text);
                WriteText(import, row.Context.Bundle);
                WriteText(import, row.Context.StoryDocument);
                WriteText(import, row.Context.Language);
                if (row.Context.Level is { } level)
                {
                    import.Write((int)Math.Clamp(level, int.MinValue, int.MaxValue), NpgsqlDbType.Integer);
                }
                else
                {
                    import.WriteNull();
                }

                WriteText(import, row.Context.Clock);
                import.Write(row.Event, NpgsqlDbType.Text);
                import.Write(AsJson(row.Parameters), NpgsqlDbType.Jsonb);
                if (row.StoredUtc is { } stored)
                {
                    import.Write(stored, NpgsqlDbType.TimestampTz);
                }
                else
                {
                    import.WriteNull();
                }
            }

            import.Complete();
        }
    }

    private static void WriteText(NpgsqlBinaryImporter import, string? text)
    {
        if (text is null)
        {
            import.WriteNull();
        }
        else
        {
            import.Write(text, NpgsqlDbType.Text);
        }
    }

    /// <summary>The stored parameters as the server's JSON; text that is not JSON goes as one JSON string, so nothing is dropped.</summary>
    private static string AsJson(string stored)
    {
        try
        {
            using var _ = JsonDocument.Parse(stored);
            return stored;
        }
        catch (JsonException)
        {
            return JsonValue.Create(stored).ToJsonString();
        }
    }

    private static void NoteAcknowledged(SqliteConnection device, string where, long sequence, DateTime nowUtc)
    {
        using var command = device.CreateCommand();
        command.CommandText =
            "INSERT INTO sync_acks (server, acked_seq, noted_utc) VALUES ($server, $seq, $now) " +
            "ON CONFLICT (server) DO UPDATE SET acked_seq = excluded.acked_seq, noted_utc = excluded.noted_utc";
        command.Parameters.AddWithValue("$server", where);
        command.Parameters.AddWithValue("$seq", sequence);
        command.Parameters.AddWithValue("$now", nowUtc.ToString("O", CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
    }

    private static (long Sequence, DateTime NotedUtc)? LastNoted(SqliteConnection device, string where)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT acked_seq, noted_utc FROM sync_acks WHERE server = $server";
        command.Parameters.AddWithValue("$server", where);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var noted = DateTime.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        return (reader.GetInt64(0), noted);
    }

    private static long CountAfter(SqliteConnection device, long after)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT count(*) FROM events WHERE seq > $after";
        command.Parameters.AddWithValue("$after", after);
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private readonly record struct Row(long Sequence, string Session, DateTime? StoredUtc, string Event, string Parameters, AnalyticsContext Context);
}
