using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// Sends a data folder's stored usage events to a PostgreSQL server, in batches of one transaction each, exactly
/// once by (device id, seq): the server is asked which events of the device it holds, each following batch is copied
/// into the events table, whose key refuses a second copy of any event, and only then is the acknowledgement noted in
/// the device's database. A run killed at any moment and run again leaves every event on the server once. Before
/// sending, the server's copy of its newest event is compared with the tablet's own: a history that forked (a backup
/// restored, a disk image cloned) goes on under a new device id from the fork, so nothing is hidden or merged. A batch
/// the server refuses for what it holds is split until the one event is found, which is stored with its text made
/// safe. The SQLite store stays the outbox, so a tap never waits for a network.
/// </summary>
public static class ServerSync
{
    /// <summary>Events a batch holds: large enough that a school day of reading goes in a few round trips.</summary>
    public const int DefaultBatchSize = 2000;

    // Each overlap means another sync moved the server on; a handful more than that is a fault, not a race.
    private const int MaxOverlaps = 8;

    // A text longer than this is cut in an event's safe form: the server's indexes refuse a row past a few kilobytes.
    private const int LongestSafeText = 1000;

    private const string Columns =
        "device_id, seq, device_name, session, bundle, story, language, level, clock_kind, event, params, params_as_sent, stored_utc, time_utc, utc_offset_minutes, sent_utc";

    /// <summary>
    /// Sends every event of <paramref name="dataFolder"/> that the server does not hold yet; every failure is logged
    /// and answered in the outcome, never thrown. <paramref name="utcNow"/> dates the acknowledgements noted on the
    /// device and tells the server the device's clock.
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
        string? forked = null;
        string? forkedAs = null;
        try
        {
            using var device = OpenDevice(dataFolder);
            var identity = DeviceIdentity.Ensure(device, knownName: null);
            using var connection = SyncConnection.Open(WithDefaults(server));
            ServerSchema.Ensure(connection);
            var segments = DeviceHistory.Segments(device, identity.Id);
            DeviceHistory.Restamp(device, segments);
            long acknowledged = 0;
            var overlaps = 0;
            for (var i = 0; i < segments.Count && !cancel.IsCancellationRequested; i++)
            {
                var (id, first) = segments[i];
                var last = i + 1 < segments.Count ? segments[i + 1].FirstSeq - 1 : long.MaxValue;
                var held = HeldBy(connection, id);
                if (FindFork(device, connection, id, first, Math.Min(held, last)) is { } fork)
                {
                    identity = DeviceHistory.Fork(device, identity, fork, "its history forked from the server's copy");
                    segments = DeviceHistory.Segments(device, identity.Id);
                    var newId = segments.First(s => s.FirstSeq == fork).Id;
                    forkedAs = newId;
                    var newName = NameOf(device, fork);
                    forked = $"events from seq {fork} on differ from the server's copy of this tablet (a backup restored or a disk image copied); they are sent as device {newId}{(newName is null ? string.Empty : $" \"{newName}\"")}";
                    Log.Warning("The usage events of {0}: {1}.", dataFolder, forked);
                    i--;
                    continue;
                }

                acknowledged = Math.Max(acknowledged, Math.Min(held, last));
                NoteAcknowledged(device, where, acknowledged, utcNow());
                var (taken, overlapped) = SendSegment(device, connection, identity, (id, first, last), held, batchSize, utcNow, where, ref acknowledged, cancel);
                sent += taken;
                if (overlapped)
                {
                    // Another sync of this device id sent some of these first: the app's own beside one run by hand,
                    // or a clone of this tablet. The server is asked again, and its copy compared again, before going on.
                    if (++overlaps > MaxOverlaps)
                    {
                        throw new SyncException("another sync of this device keeps sending the same events", "another sync runs");
                    }

                    i--;
                }
            }

            var waiting = CountAfter(device, acknowledged);
            return new SyncOutcome(waiting == 0, sent, waiting, waiting == 0 ? null : "the sync was stopped") { Forked = forked, ForkedAs = forkedAs };
        }
        catch (Exception e)
        {
            // Whatever the server, the network or the tablet's files do, a sync that fails leaves the app running
            // and its events waiting for the next try.
            var reason = Describe(e);
            Log.Warning("The usage events of {0} could not all be sent to {1}: {2}", dataFolder, where, reason);
            return new SyncOutcome(false, sent, Waiting(dataFolder, where), reason) { Forked = forked, ForkedAs = forkedAs, Refused = (e as SyncException)?.Refusal, Brief = e is SyncException { Refusal: not null } ? null : Brief(e) };
        }
    }

    /// <summary>The events of <paramref name="dataFolder"/> that the server <paramref name="where"/> was last known not to hold; 0 when that cannot be read.</summary>
    public static long Waiting(string dataFolder, string where)
    {
        try
        {
            using var device = OpenDevice(dataFolder);
            return CountAfter(device, LastNoted(device, where)?.Sequence ?? 0);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>When the server <paramref name="where"/> last acknowledged events of <paramref name="dataFolder"/>, in UTC; null when it never did or that cannot be read.</summary>
    public static DateTime? LastSuccess(string dataFolder, string where)
    {
        try
        {
            using var device = OpenDevice(dataFolder);
            return LastNoted(device, where)?.NotedUtc;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A failure's reason as a teacher reads it: the server's own words where it gave them, never a stack trace.</summary>
    public static string Describe(Exception e) => e switch
    {
        PostgresException postgres => postgres.MessageText,
        NpgsqlException { InnerException: { } inner } when inner is not NpgsqlException => $"{e.Message} ({inner.Message})",
        _ => e.Message,
    };

    /// <summary>A failure in the few words the settings page's sync line has room for; the log keeps the whole reason.</summary>
    public static string Brief(Exception e) => e switch
    {
        SyncException { Refusal: { } refusal } => refusal,
        // The link's own failures without a refusal of their own: no answer, a lost connection, a name not found.
        SyncException => "server not reached",
        PostgresException => "server refused the events",
        NpgsqlException or TimeoutException or IOException or System.Net.Sockets.SocketException or ArgumentException => "server not reached",
        SqliteException => "tablet's records unreadable",
        _ => "sync fault",
    };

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

    /// <summary>Opens the device's database for the sync, with the tables the sync keeps there.</summary>
    internal static SqliteConnection OpenDevice(string dataFolder)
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
        if (EventContextColumns.HasEventsTable(connection))
        {
            EventContextColumns.AddMissing(connection);
        }

        return connection;
    }

    /// <summary>The highest seq of the device the server holds or was told to forget; 0 for none.</summary>
    private static long HeldBy(NpgsqlConnection connection, string deviceId)
    {
        using var command = new NpgsqlCommand(
            $"SELECT {ServerRoles.HeldSeqFunction}($1)",
            connection);
        command.Parameters.Add(new NpgsqlParameter { Value = DeviceUuid(deviceId) });
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The first seq from which the tablet's events under <paramref name="id"/> differ from the server's copy, or
    /// null when they agree. The newest event both may hold is compared first; only when it differs are the two
    /// histories halved until the first difference is found (they agree up to a point and differ after it).
    /// </summary>
    private static long? FindFork(SqliteConnection device, NpgsqlConnection connection, string id, long first, long upTo)
    {
        if (upTo < first || NewestAtOrBelow(device, first, upTo) is not { } newest || Same(device, connection, id, newest))
        {
            return null;
        }

        var (low, high) = (first, newest);
        while (low < high)
        {
            var middle = low + ((high - low) / 2);
            if (Same(device, connection, id, middle))
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    /// <summary>True when the server's event <paramref name="seq"/> of the device is the tablet's own, or when either side lacks it.</summary>
    private static bool Same(SqliteConnection device, NpgsqlConnection connection, string id, long seq)
    {
        var rows = ReadRows(device, seq - 1, seq, 1);
        if (rows.Count == 0)
        {
            return true;
        }

        var row = rows[0];
        var (parameters, _) = EncodeParameters(row);
        using var command = new NpgsqlCommand(
            $"SELECT {ServerRoles.SameEventFunction}($1, $5, $2, $3, $4::jsonb)",
            connection);
        command.Parameters.Add(new NpgsqlParameter { Value = DeviceUuid(id) });
        command.Parameters.Add(new NpgsqlParameter { Value = ServerText.Safe(row.Event) });
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)row.StoredUtc ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.TimestampTz });
        command.Parameters.Add(new NpgsqlParameter { Value = parameters, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = seq });
        return command.ExecuteScalar() is not false;
    }

    private static long? NewestAtOrBelow(SqliteConnection device, long first, long upTo)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT max(seq) FROM events WHERE seq >= $first AND seq <= $upTo";
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$upTo", upTo);
        return command.ExecuteScalar() as long?;
    }

    private static string? NameOf(SqliteConnection device, long seq)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT device_name FROM events WHERE seq >= $seq ORDER BY seq LIMIT 1";
        command.Parameters.AddWithValue("$seq", seq);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Sends the events of one device id after what the server holds, batch by batch; answers how many the server
    /// took, and whether it stopped because the server already held one of them.
    /// </summary>
    private static (long Sent, bool Overlapped) SendSegment(
        SqliteConnection device,
        NpgsqlConnection connection,
        (string Id, string? Name) identity,
        (string Id, long First, long Last) segment,
        long held,
        int batchSize,
        Func<DateTime> utcNow,
        string where,
        ref long acknowledged,
        CancellationToken cancel)
    {
        long sent = 0;
        var after = Math.Max(held, segment.First - 1);
        var name = segment.Id == identity.Id ? identity.Name : null;
        while (!cancel.IsCancellationRequested)
        {
            var batch = ReadRows(device, after, segment.Last, batchSize);
            if (batch.Count == 0)
            {
                break;
            }

            long taken = 0;
            var newest = acknowledged;
            var whole = Deliver(connection, segment.Id, name, batch, utcNow(), (seq, count) =>
            {
                taken += count;
                newest = seq;
            });
            sent += taken;
            if (taken > 0)
            {
                acknowledged = newest;
                after = newest;
                NoteAcknowledged(device, where, acknowledged, utcNow());
            }

            if (!whole)
            {
                return (sent, true);
            }
        }

        return (sent, false);
    }

    /// <summary>
    /// Copies the rows in one transaction; a batch refused for what one of its events holds is halved until that
    /// event is found, which goes in its safe form and is named in the log. <paramref name="committed"/> hears each
    /// part the server took (its last seq and its size), in seq order. False when the server already held one of the
    /// events (another sync of the device ran at once): the rows after it were not sent.
    /// </summary>
    private static bool Deliver(NpgsqlConnection connection, string id, string? name, List<Row> rows, DateTime sentUtc, Action<long, int> committed)
    {
        var refusal = TryCopy(connection, id, name, rows, sentUtc, SafeLevel.AsStored);
        if (refusal is null)
        {
            committed(rows[^1].Sequence, rows.Count);
            return true;
        }

        if (refusal.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return false;
        }

        if (rows.Count > 1)
        {
            var half = rows.Count / 2;
            return Deliver(connection, id, name, rows[..half], sentUtc, committed) && Deliver(connection, id, name, rows[half..], sentUtc, committed);
        }

        var row = rows[0];
        Log.Warning("The server refused the usage event {0} of device {1} ({2}); it is stored with its texts cut and its parameters kept whole in params_as_sent.", row.Sequence, id, refusal.MessageText);
        foreach (var level in new[] { SafeLevel.Cut, SafeLevel.Bare })
        {
            var again = TryCopy(connection, id, name, rows, sentUtc, level);
            if (again is null)
            {
                committed(row.Sequence, 1);
                return true;
            }

            if (again.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                return false;
            }

            refusal = again;
        }

        throw new SyncException($"the server refuses the usage event {row.Sequence} even in its safe form: {refusal.MessageText}", "server refused an event");
    }

    /// <summary>Null when the server took the rows; the server's refusal when it refused them for what they hold or because it held one already.</summary>
    private static PostgresException? TryCopy(NpgsqlConnection connection, string id, string? name, List<Row> rows, DateTime sentUtc, SafeLevel level)
    {
        using var transaction = connection.BeginTransaction();
        try
        {
            Copy(connection, id, name, rows, sentUtc, level);
            transaction.Commit();
            return null;
        }
        catch (PostgresException e) when (IsRefusalOfContent(e))
        {
            return e;
        }
    }

    /// <summary>
    /// True for what a row's own values cause: a second copy, a value out of range or unreadable, a broken check, a
    /// row too large for an index. A full disk, a missing right or a lost connection is the server's state, and stops
    /// the sync instead, so nothing is sent in a safe form that could go whole a moment later.
    /// </summary>
    private static bool IsRefusalOfContent(PostgresException e) =>
        e.SqlState == PostgresErrorCodes.UniqueViolation
        || e.SqlState.StartsWith("22", StringComparison.Ordinal)
        || (e.SqlState.StartsWith("23", StringComparison.Ordinal) && e.SqlState != PostgresErrorCodes.UniqueViolation)
        || e.SqlState == PostgresErrorCodes.ProgramLimitExceeded;

    private static void Copy(NpgsqlConnection connection, string id, string? name, List<Row> rows, DateTime sentUtc, SafeLevel level)
    {
        var device = DeviceUuid(id);
        using var import = connection.BeginBinaryImport($"COPY {ServerSchema.EventsTable} ({Columns}) FROM STDIN (FORMAT BINARY)");
        foreach (var row in rows)
        {
            var (parameters, asSent) = level == SafeLevel.AsStored ? EncodeParameters(row) : SafeParameters(row, level);
            import.StartRow();
            import.Write(device, NpgsqlDbType.Uuid);
            import.Write(row.Sequence, NpgsqlDbType.Bigint);
            WriteText(import, DeviceHistory.Limited(ServerText.SafeOrNull(row.Context.DeviceName ?? name)), level);
            WriteNullable(import, Guid.TryParse(row.Session, out var session) ? session : (Guid?)null, NpgsqlDbType.Uuid);
            WriteText(import, level == SafeLevel.Bare ? null : row.Context.Bundle, level);
            WriteText(import, level == SafeLevel.Bare ? null : row.Context.StoryDocument, level);
            WriteText(import, level == SafeLevel.Bare ? null : row.Context.Language, level);
            WriteNullable(import, row.Context.Level is { } stage ? (int)Math.Clamp(stage, int.MinValue, int.MaxValue) : (int?)null, NpgsqlDbType.Integer);
            WriteText(import, row.Context.Clock, level);
            import.Write(Cut(ServerText.Safe(row.Event), level), NpgsqlDbType.Text);
            import.Write(parameters, NpgsqlDbType.Jsonb);
            WriteNullable(import, asSent, NpgsqlDbType.Jsonb);
            WriteNullable(import, row.StoredUtc, NpgsqlDbType.TimestampTz);
            WriteNullable(import, row.Context.TimeUtc, NpgsqlDbType.TimestampTz);
            WriteNullable(import, row.Context.UtcOffsetMinutes is { } offset and >= short.MinValue and <= short.MaxValue ? (short)offset : (short?)null, NpgsqlDbType.Smallint);
            import.Write(sentUtc, NpgsqlDbType.TimestampTz);
        }

        import.Complete();
    }

    /// <summary>The parameters as the server keeps them; stored text that is not a parameter list goes whole as one JSON string, so nothing is dropped.</summary>
    private static (string Object, string? AsSent) EncodeParameters(Row row) =>
        AnalyticsStore.TryDecode(row.Parameters, out var parameters, out _)
            ? ServerParameters.Encode(parameters)
            : ("{}", System.Text.Json.Nodes.JsonValue.Create(ServerText.Safe(row.Parameters)).ToJsonString());

    /// <summary>The safe forms of an event's parameters: texts cut with the whole list beside them, or the stored text alone as one JSON string.</summary>
    private static (string Object, string? AsSent) SafeParameters(Row row, SafeLevel level)
    {
        if (level == SafeLevel.Bare || !AnalyticsStore.TryDecode(row.Parameters, out var parameters, out _))
        {
            return ("{}", System.Text.Json.Nodes.JsonValue.Create(ServerText.Safe(row.Parameters)).ToJsonString());
        }

        var safe = parameters.Select(ServerParameters.Safe).ToArray();
        var cut = safe.Select(p => p.Kind == AnalyticsParameterKind.String ? AnalyticsParameter.String(p.Name, Cut(p.StringValue!, level)) : p).ToArray();
        return (ServerParameters.Encode(cut).Object, AnalyticsStore.Encode(safe, new System.Buffers.ArrayBufferWriter<byte>(256)));
    }

    private static string Cut(string text, SafeLevel level) => level != SafeLevel.AsStored && text.Length > LongestSafeText ? text[..LongestSafeText] : text;

    private static void WriteText(NpgsqlBinaryImporter import, string? text, SafeLevel level)
    {
        if (text is null)
        {
            import.WriteNull();
        }
        else
        {
            import.Write(Cut(ServerText.Safe(text), level), NpgsqlDbType.Text);
        }
    }

    private static void WriteNullable<T>(NpgsqlBinaryImporter import, T? value, NpgsqlDbType type)
        where T : struct
    {
        if (value is { } present)
        {
            import.Write(present, type);
        }
        else
        {
            import.WriteNull();
        }
    }

    private static void WriteNullable(NpgsqlBinaryImporter import, string? value, NpgsqlDbType type)
    {
        if (value is null)
        {
            import.WriteNull();
        }
        else
        {
            import.Write(value, type);
        }
    }

    private static Guid DeviceUuid(string id) =>
        Guid.TryParse(id, out var uuid) ? uuid : throw new SyncException($"the device's id \"{ServerText.Safe(id)}\" in its analytics database is not a UUID", "tablet's id unreadable");

    private static List<Row> ReadRows(SqliteConnection device, long after, long upTo, int limit)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT seq, session, stored_utc, event, params" + EventContextColumns.SelectList(device) +
            " FROM events WHERE seq > $after AND seq <= $upTo ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$after", after);
        command.Parameters.AddWithValue("$upTo", upTo);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var rows = new List<Row>(Math.Min(limit, 4096));
        while (reader.Read())
        {
            rows.Add(new Row(
                reader.GetInt64(0),
                reader.IsDBNull(1) ? string.Empty : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? string.Empty,
                ReadUtc(reader.GetValue(2)),
                reader.IsDBNull(3) ? string.Empty : Convert.ToString(reader.GetValue(3), CultureInfo.InvariantCulture) ?? string.Empty,
                reader.IsDBNull(4) ? "null" : Convert.ToString(reader.GetValue(4), CultureInfo.InvariantCulture) ?? "null",
                EventContextColumns.Read(reader, 5)));
        }

        return rows;
    }

    private static DateTime? ReadUtc(object value) =>
        value is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var stored)
            ? DateTime.SpecifyKind(stored, DateTimeKind.Utc)
            : null;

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

    /// <summary>The last acknowledgement noted for the server; a note that cannot be read (edited by hand, written by another tool) counts as none.</summary>
    private static (long Sequence, DateTime? NotedUtc)? LastNoted(SqliteConnection device, string where)
    {
        using var command = device.CreateCommand();
        command.CommandText = "SELECT acked_seq, noted_utc FROM sync_acks WHERE server = $server";
        command.Parameters.AddWithValue("$server", where);
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.GetValue(0) is not long sequence)
        {
            return null;
        }

        var noted = reader.GetValue(1) is string text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc)
            ? utc.ToUniversalTime()
            : (DateTime?)null;
        return (sequence, noted);
    }

    private static long CountAfter(SqliteConnection device, long after)
    {
        if (!EventContextColumns.HasEventsTable(device))
        {
            return 0;
        }

        using var command = device.CreateCommand();
        command.CommandText = "SELECT count(*) FROM events WHERE seq > $after";
        command.Parameters.AddWithValue("$after", after);
        return (long)command.ExecuteScalar()!;
    }

    private enum SafeLevel
    {
        AsStored,
        Cut,
        Bare,
    }

    private readonly record struct Row(
        long Sequence,
        string Session,
        DateTime? StoredUtc,
        string Event,
        string Parameters,
        AnalyticsContext Context);
}
