using System.Globalization;
using Microsoft.Data.Sqlite;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// Who the device is, kept in its analytics database's table "device" (one row): a random UUID made the first time
/// the database is opened, the name a teacher may give it, and the machine the database was made on. Every event
/// stored is stamped with the id and name, so the records of several devices can be put together and still told
/// apart; a database found on another machine than its own (a data folder copied) takes a new id from its next event
/// on (<see cref="DeviceHistory"/>).
/// </summary>
internal static class DeviceIdentity
{
    private const string CreateSql = "CREATE TABLE IF NOT EXISTS device (id TEXT NOT NULL, name TEXT)";

    /// <summary>
    /// Reads the device's id and name, first making the table and its row when missing. A new row always takes a
    /// fresh UUID, even for a database that replaced a damaged one during the run: its events are numbered from 1
    /// again, and (device id, seq) must name one event wherever the events are gathered. It keeps
    /// <paramref name="knownName"/>, the name the teacher gave the device.
    /// </summary>
    public static (string Id, string? Name) Ensure(SqliteConnection connection, string? knownName)
    {
        Execute(connection, CreateSql);
        AddMachineColumn(connection);
        if (Read(connection) is { } found)
        {
            var identity = (found.Id, found.Name);
            if (found.Machine is null)
            {
                Execute(connection, "UPDATE device SET machine = $value", DeviceHistory.ThisMachine);
            }
            else if (found.Machine != DeviceHistory.ThisMachine)
            {
                identity = DeviceHistory.Fork(connection, identity, DeviceHistory.NextSeq(connection), "the data folder was made on another machine");
                Log.Warning("This data folder was made on another machine: its events from now on are sent as device {0} ({1}), apart from those of the folder it was copied from.", identity.Id, identity.Name ?? "no name");
            }

            return identity;
        }

        var id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO device (id, name, machine) VALUES ($id, $name, $machine)";
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$name", (object?)knownName ?? DBNull.Value);
        insert.Parameters.AddWithValue("$machine", DeviceHistory.ThisMachine);
        insert.ExecuteNonQuery();
        return (id, knownName);
    }

    /// <summary>
    /// Gives the device a name of at most <see cref="DeviceHistory.LongestName"/> characters (null or blank removes
    /// it); events stored from the next app start carry it.
    /// </summary>
    public static void SetName(SqliteConnection connection, string? name)
    {
        Ensure(connection, null);
        Execute(connection, "UPDATE device SET name = $value", DeviceHistory.Limited(name));
    }

    private static (string Id, string? Name, string? Machine)? Read(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id, name, machine FROM device ORDER BY rowid LIMIT 1";
        using var reader = select.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)) : null;
    }

    private static void AddMachineColumn(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT count(*) FROM pragma_table_info('device') WHERE name = 'machine'";
        if ((long)info.ExecuteScalar()! == 0)
        {
            Execute(connection, "ALTER TABLE device ADD COLUMN machine TEXT");
        }
    }

    private static void Execute(SqliteConnection connection, string sql, string? value = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (sql.Contains("$value", StringComparison.Ordinal))
        {
            command.Parameters.AddWithValue("$value", (object?)value ?? DBNull.Value);
        }

        command.ExecuteNonQuery();
    }
}
