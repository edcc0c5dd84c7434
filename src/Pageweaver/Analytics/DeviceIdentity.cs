using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pageweaver.Analytics;

/// <summary>
/// Who the device is, kept in its analytics database's table "device" (one row): a random UUID made the first time
/// the database is opened, and the name a teacher may give it. Every event stored is stamped with both, so the records
/// of several devices can be put together and still told apart.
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
        if (Read(connection) is { } found)
        {
            return found;
        }

        var id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO device (id, name) VALUES ($id, $name)";
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$name", (object?)knownName ?? DBNull.Value);
        insert.ExecuteNonQuery();
        return (id, knownName);
    }

    /// <summary>Gives the device a name (null or blank removes it); events stored from the next app start carry it.</summary>
    public static void SetName(SqliteConnection connection, string? name)
    {
        Ensure(connection, null);
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE device SET name = $name";
        update.Parameters.AddWithValue("$name", string.IsNullOrWhiteSpace(name) ? DBNull.Value : name.Trim());
        update.ExecuteNonQuery();
    }

    private static (string Id, string? Name)? Read(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT id, name FROM device ORDER BY rowid LIMIT 1";
        using var reader = select.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
