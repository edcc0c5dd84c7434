using Microsoft.Data.Sqlite;

namespace Pageweaver.Analytics;

/// <summary>The device a data folder belongs to: its id, made once with the database, and the name a teacher gave it.</summary>
/// <param name="Id">A random UUID made once per data folder.</param>
/// <param name="Name">The device's name, such as "Room 4 tablet 2"; null when none was set.</param>
public sealed record DeviceIdentity(string Id, string? Name)
{
    /// <summary>Reads the identity kept in the device's database, making the id when the database has none yet.</summary>
    public static DeviceIdentity Read(SqliteConnection device)
    {
        using (var create = device.CreateCommand())
        {
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS device (id TEXT NOT NULL, name TEXT); " +
                "INSERT INTO device (id) SELECT $id WHERE NOT EXISTS (SELECT 1 FROM device)";
            create.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("D"));
            create.ExecuteNonQuery();
        }

        using var read = device.CreateCommand();
        read.CommandText = "SELECT id, name FROM device LIMIT 1";
        using var reader = read.ExecuteReader();
        reader.Read();
        return new DeviceIdentity(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }
}
