using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Pageweaver.Analytics;

/// <summary>
/// The ids a device's events are sent under, in the analytics database's table "device_ids": one id from seq 1, and a
/// new one from each point its history forked (a backup restored, a disk image cloned, the data folder copied to
/// another machine), so two histories that share a beginning are never merged on a server. The device row records
/// the machine its folder was made on.
/// </summary>
internal static partial class DeviceHistory
{
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS device_ids (id TEXT NOT NULL PRIMARY KEY, first_seq INTEGER NOT NULL, reason TEXT NOT NULL)";

    /// <summary>The longest device name kept; a longer one is cut to it.</summary>
    public const int LongestName = 200;

    /// <summary>This machine as the data folder records it: the system's machine id, or its host name where there is none.</summary>
    public static string ThisMachine { get; } = ReadMachine();

    /// <summary>The device's ids in seq order, each with the first seq sent under it.</summary>
    public static IReadOnlyList<(string Id, long FirstSeq)> Segments(SqliteConnection connection, string currentId)
    {
        // The table is made by the first fork: a device that never forked reads its one id without a write.
        using (var exists = connection.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'device_ids'";
            if ((long)exists.ExecuteScalar()! == 0)
            {
                return [(currentId, 1)];
            }
        }

        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id, first_seq FROM device_ids ORDER BY first_seq";
        using var reader = select.ExecuteReader();
        var segments = new List<(string, long)>();
        while (reader.Read())
        {
            segments.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return segments.Count == 0 ? [(currentId, 1)] : segments;
    }

    /// <summary>
    /// Gives the events from <paramref name="firstSeq"/> on (up to the next id's first seq) a new device id and the
    /// device's name with a suffix; when the fork is at the device's newest events, the device itself takes the new
    /// id and name for the events it stores from now on. <paramref name="current"/> is the device row's id and name.
    /// Answers the new id and name.
    /// </summary>
    public static (string Id, string? Name) Fork(SqliteConnection connection, (string Id, string? Name) current, long firstSeq, string reason)
    {
        var segments = Segments(connection, current.Id);
        var newId = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        var next = segments.Where(s => s.FirstSeq > firstSeq).Select(s => (long?)s.FirstSeq).FirstOrDefault();
        var owner = segments.Last(s => s.FirstSeq <= firstSeq);
        var hasEvents = EventContextColumns.HasEventsTable(connection);
        var newName = Suffixed((hasEvents ? NameAt(connection, owner.Id, firstSeq) : null) ?? (next is null ? current.Name : null));
        // A savepoint, so the fork joins the transaction of a store that is opening, or makes its own.
        Execute(connection, "SAVEPOINT device_fork");
        try
        {
            Execute(connection, CreateSql);
            if (Count(connection) == 0)
            {
                Insert(connection, current.Id, 1, "made");
            }

            Insert(connection, newId, firstSeq, reason);
            if (hasEvents)
            {
                using var update = connection.CreateCommand();
                update.CommandText = "UPDATE events SET device_id = $id, device_name = $name WHERE seq >= $first AND ($next IS NULL OR seq < $next)";
                update.Parameters.AddWithValue("$id", newId);
                update.Parameters.AddWithValue("$name", (object?)newName ?? DBNull.Value);
                update.Parameters.AddWithValue("$first", firstSeq);
                update.Parameters.AddWithValue("$next", (object?)next ?? DBNull.Value);
                update.ExecuteNonQuery();
            }

            if (next is null)
            {
                using var device = connection.CreateCommand();
                device.CommandText = "UPDATE device SET id = $id, name = $name, machine = $machine";
                device.Parameters.AddWithValue("$id", newId);
                device.Parameters.AddWithValue("$name", (object?)newName ?? DBNull.Value);
                device.Parameters.AddWithValue("$machine", ThisMachine);
                device.ExecuteNonQuery();
            }

            Execute(connection, "RELEASE device_fork");
        }
        catch
        {
            Execute(connection, "ROLLBACK TO device_fork; RELEASE device_fork");
            throw;
        }

        return next is null ? (newId, newName) : current;
    }

    /// <summary>The seq the device's next event will take.</summary>
    public static long NextSeq(SqliteConnection connection)
    {
        if (!EventContextColumns.HasEventsTable(connection))
        {
            return 1;
        }

        using var select = connection.CreateCommand();
        select.CommandText = "SELECT max(coalesce((SELECT max(seq) FROM events), 0), coalesce((SELECT max(seq) FROM sqlite_sequence WHERE name = 'events'), 0)) + 1";
        return (long)select.ExecuteScalar()!;
    }

    /// <summary>Gives the events of the newest id that a running app stored under an older one (it read the id when it started) the newest id.</summary>
    public static void Restamp(SqliteConnection connection, IReadOnlyList<(string Id, long FirstSeq)> segments)
    {
        if (segments.Count < 2)
        {
            return;
        }

        var (id, first) = segments[^1];
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE events SET device_id = $id, device_name = (SELECT name FROM device) WHERE seq >= $first AND device_id IS NOT $id";
        update.Parameters.AddWithValue("$id", id);
        update.Parameters.AddWithValue("$first", first);
        update.ExecuteNonQuery();
    }

    /// <summary>A device name cut to <see cref="LongestName"/> characters, or null for none.</summary>
    public static string? Limited(string? name) =>
        string.IsNullOrWhiteSpace(name) ? null : name.Trim() is var trimmed && trimmed.Length > LongestName ? trimmed[..LongestName] : name.Trim();

    /// <summary>The name with the next fork's suffix: "Room 4 (2)" after "Room 4", "Room 4 (3)" after "Room 4 (2)".</summary>
    public static string? Suffixed(string? name)
    {
        if (name is null)
        {
            return null;
        }

        var match = NumberedName().Match(name);
        var (stem, number) = match.Success ? (match.Groups[1].Value, int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) + 1) : (name, 2);
        var suffix = $" ({number.ToString(CultureInfo.InvariantCulture)})";
        return (stem.Length + suffix.Length > LongestName ? stem[..(LongestName - suffix.Length)] : stem) + suffix;
    }

    [GeneratedRegex(@"^(.*) \(([0-9]{1,6})\)$")]
    private static partial Regex NumberedName();

    private static string? NameAt(SqliteConnection connection, string id, long seq)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT device_name FROM events WHERE seq >= $seq AND device_id = $id ORDER BY seq LIMIT 1";
        select.Parameters.AddWithValue("$seq", seq);
        select.Parameters.AddWithValue("$id", id);
        return select.ExecuteScalar() as string;
    }

    private static long Count(SqliteConnection connection)
    {
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM device_ids";
        return (long)count.ExecuteScalar()!;
    }

    private static void Insert(SqliteConnection connection, string id, long firstSeq, string reason)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO device_ids (id, first_seq, reason) VALUES ($id, $first, $reason)";
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$first", firstSeq);
        insert.Parameters.AddWithValue("$reason", reason);
        insert.ExecuteNonQuery();
    }

    private static string ReadMachine()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } id)
                {
                    return id;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable machine id leaves the host name to tell machines apart.
            }
        }

        return Environment.MachineName;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
