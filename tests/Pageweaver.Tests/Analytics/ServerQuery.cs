using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pageweaver.Tests.Analytics;

/// <summary>Small reads and writes on a test's server and on a tablet's database, for the sync tests' set-ups and checks.</summary>
internal static class ServerQuery
{
    /// <summary>Runs <paramref name="sql"/> on the server and answers its first value.</summary>
    public static object? Scalar(NpgsqlConnectionStringBuilder target, string sql)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        return command.ExecuteScalar();
    }

    /// <summary>The server's events as (device id, seq, event, parameters), in device and seq order.</summary>
    public static List<(string Device, long Seq, string Event, string Params)> Held(NpgsqlConnectionStringBuilder target)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT device_id::text, seq, event, params::text FROM usage_events ORDER BY device_id, seq", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }

    /// <summary>Runs <paramref name="sql"/> on the tablet database of <paramref name="dataFolder"/> and answers its first value.</summary>
    public static object? OnDevice(string dataFolder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Pageweaver.Analytics.AnalyticsStore.PathIn(dataFolder)};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
