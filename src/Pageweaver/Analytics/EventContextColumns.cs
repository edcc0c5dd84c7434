using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pageweaver.Analytics;

/// <summary>
/// The columns of the events table that keep each event's context beside its parameters. A database made before they
/// existed gains them, empty, when the app next opens it, so its old rows read with no context and nothing is lost;
/// a reader of such a database (opened read-only) sees them as empty.
/// </summary>
internal static class EventContextColumns
{
    /// <summary>The column names in stored and exported order, with their SQL types.</summary>
    public static readonly (string Name, string Type)[] Columns =
    [
        ("device_id", "TEXT"),
        ("device_name", "TEXT"),
        ("bundle", "TEXT"),
        ("story", "TEXT"),
        ("language", "TEXT"),
        ("level", "INTEGER"),
        ("clock", "TEXT"),
        ("time_utc", "TEXT"),
        ("utc_offset_minutes", "INTEGER"),
    ];

    /// <summary>The columns' definitions for a new events table, each preceded by a comma.</summary>
    public static string Definitions => string.Concat(Columns.Select(c => ", " + c.Name + " " + c.Type));

    /// <summary>The columns' names, each preceded by a comma, for an insert.</summary>
    public static string Names => string.Concat(Columns.Select(c => ", " + c.Name));

    /// <summary>The insert's parameters for the columns, each preceded by a comma.</summary>
    public static string Parameters => string.Concat(Columns.Select(c => ", $" + c.Name));

    /// <summary>Adds to the events table every context column it lacks; rows already there get none.</summary>
    public static void AddMissing(SqliteConnection connection)
    {
        var present = Present(connection);
        foreach (var (name, type) in Columns)
        {
            if (!present.Contains(name))
            {
                using var alter = connection.CreateCommand();
                alter.CommandText = $"ALTER TABLE events ADD COLUMN {name} {type}";
                alter.ExecuteNonQuery();
            }
        }
    }

    /// <summary>False for a database that has no events table yet (its app was stopped before it stored anything).</summary>
    public static bool HasEventsTable(SqliteConnection connection) => Present(connection).Count > 0;

    /// <summary>The select list for the context columns, each preceded by a comma: a column the table lacks reads as null.</summary>
    public static string SelectList(SqliteConnection connection)
    {
        var present = Present(connection);
        return string.Concat(Columns.Select(c => present.Contains(c.Name) ? ", " + c.Name : ", NULL"));
    }

    /// <summary>Adds the insert's context parameters, unset, and answers them in column order for <see cref="Bind"/>.</summary>
    public static SqliteParameter[] Declare(SqliteCommand insert) =>
        Columns.Select(c => insert.Parameters.Add("$" + c.Name, c.Type == "INTEGER" ? SqliteType.Integer : SqliteType.Text)).ToArray();

    /// <summary>Sets the context parameters <see cref="Declare"/> made: the store's device and the event's context, null where there is none.</summary>
    public static void Bind(SqliteParameter[] parameters, string? deviceId, string? deviceName, AnalyticsContext context)
    {
        parameters[0].Value = (object?)deviceId ?? DBNull.Value;
        parameters[1].Value = (object?)deviceName ?? DBNull.Value;
        parameters[2].Value = (object?)context.Bundle ?? DBNull.Value;
        parameters[3].Value = (object?)context.StoryDocument ?? DBNull.Value;
        parameters[4].Value = (object?)context.Language ?? DBNull.Value;
        parameters[5].Value = context.Level is { } level ? level : DBNull.Value;
        parameters[6].Value = (object?)context.Clock ?? DBNull.Value;
        parameters[7].Value = context.TimeUtc is { } utc ? FormatUtc(utc) : DBNull.Value;
        parameters[8].Value = context.UtcOffsetMinutes is { } offset ? offset : DBNull.Value;
    }

    /// <summary>A UTC time as the store and the export write it: ISO 8601 with seven decimals and a "Z".</summary>
    public static string FormatUtc(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the context from a row whose context columns start at <paramref name="first"/>; a value of the wrong kind
    /// reads as none, and the time reads only with its offset, since one without the other cannot give the local time.
    /// </summary>
    public static AnalyticsContext Read(SqliteDataReader reader, int first)
    {
        string? Text(int i) => reader.IsDBNull(first + i) ? null : reader.GetValue(first + i) as string;
        long? Number(int i) => reader.IsDBNull(first + i) ? null : reader.GetValue(first + i) as long?;
        var context = new AnalyticsContext(Text(0), Text(1), Text(2), Text(3), Text(4), Number(5), Text(6));
        var offset = Number(8);
        if (Text(7) is not { } text || offset is not (>= -24 * 60 and <= 24 * 60)
            || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
        {
            return context;
        }

        return context with { TimeUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc), UtcOffsetMinutes = (int)offset.Value };
    }

    private static HashSet<string> Present(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info('events')";
        using var reader = info.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }
}
