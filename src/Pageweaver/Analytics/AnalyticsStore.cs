using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Analytics;

/// <summary>
/// The layout of the analytics database on the device, shared by the client that writes it and the readers:
/// one table of events with their sequence number, session, stored time, name and parameters as a JSON array, and
/// beside them each event's context (device, book, language, level, clock kind); and the device's own id and name.
/// </summary>
public static class AnalyticsStore
{
    /// <summary>The longest name a device may be given; a name is cut to it wherever it is stored or sent.</summary>
    public const int LongestDeviceName = DeviceHistory.LongestName;

    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "analytics.db";

    internal const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS events (" +
        "seq INTEGER PRIMARY KEY AUTOINCREMENT, " +
        "session TEXT NOT NULL, " +
        "stored_utc TEXT NOT NULL, " +
        "event TEXT NOT NULL, " +
        "params TEXT NOT NULL)";

    internal static readonly string InsertSql =
        "INSERT INTO events (session, stored_utc, event, params" + EventContextColumns.Names + ") " +
        "VALUES ($session, $stored, $event, $params" + EventContextColumns.Parameters + ")";

    // The stored and exported texts are read by people and data tools, never embedded in HTML, so only what JSON
    // itself requires is escaped and Swahili or accented words stay readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The database's path inside a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// Reads every stored event of the data folder's database, in order; null when there is no readable database,
    /// with the reason logged as an error. The database is opened read-only and never changed.
    /// </summary>
    public static IReadOnlyList<StoredAnalyticsEvent>? ReadAll(string dataFolder)
    {
        var events = new List<StoredAnalyticsEvent>();
        if (!File.Exists(PathIn(dataFolder)))
        {
            Log.Error("There is no analytics database at {0}.", PathIn(dataFolder));
            return null;
        }

        return ForEach(dataFolder, events.Add) is not null ? events : null;
    }

    /// <summary>
    /// Hands every readable stored event to <paramref name="visit"/> in order and answers how many rows were left out,
    /// each named in the log; a data folder without a database has no events yet and answers 0. Null, with an error
    /// logged, when there is no such folder or its database cannot be read.
    /// </summary>
    internal static long? ForEach(string dataFolder, Action<StoredAnalyticsEvent> visit)
    {
        var path = PathIn(dataFolder);
        if (!Directory.Exists(dataFolder))
        {
            Log.Error("There is no data folder at {0}.", dataFolder);
            return null;
        }

        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return 0;
        }

        if (DataFolderEntry.LinkOut(dataFolder, path) is { } target)
        {
            Log.Error("The analytics database {0} is a link to {1}, outside the data folder, and is not opened.", path, target);
            return null;
        }

        if (RegularFile.KindOf(path) is var kind and not FileKind.Regular)
        {
            Log.Error("The analytics database {0} is {1}, not a regular file, and is not opened.", path, RegularFile.Describe(kind));
            return null;
        }

        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();

            // A database whose app was stopped while making it has no events table: it holds no events.
            if (!EventContextColumns.HasEventsTable(connection))
            {
                return 0;
            }

            long leftOut = 0;

            using var command = connection.CreateCommand();
            command.CommandText = "SELECT seq, session, stored_utc, event, params" + EventContextColumns.SelectList(connection) + " FROM events ORDER BY seq";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var stored, out var problem))
                {
                    visit(stored);
                }
                else
                {
                    leftOut++;
                    Log.Error("The stored analytics event {0} is left out: {1}.", reader.IsDBNull(0) ? "without a seq" : reader.GetString(0), problem);
                }
            }

            return leftOut;
        }
        catch (Exception e) when (e is SqliteException or IOException or FormatException or InvalidCastException)
        {
            Log.Error("The analytics database {0} could not be read: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Gives the device of a data folder a name a teacher chose, such as "Room 4 tablet 2" (blank removes it), making
    /// the database when there is none; events stored from the next app start carry it. False, with the reason logged
    /// as an error, when the database cannot be written.
    /// </summary>
    public static bool NameDevice(string dataFolder, string? name)
    {
        var path = PathIn(dataFolder);
        if (DataFolderEntry.LinkOut(dataFolder, path) is { } target)
        {
            Log.Error("The analytics database {0} is a link to {1}, outside the data folder; the device's name is not written through it.", path, target);
            return false;
        }

        try
        {
            Directory.CreateDirectory(dataFolder);
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 5 };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = CreateTableSql;
            create.ExecuteNonQuery();
            EventContextColumns.AddMissing(connection);
            DeviceIdentity.SetName(connection, name);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The analytics database {0} could not be given the device's name: {1}", path, e.Message);
            return false;
        }
    }

    /// <summary>Writes the parameters as the stored JSON array of objects with name, kind and value.</summary>
    internal static string Encode(IReadOnlyList<AnalyticsParameter> parameters, ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        using (var writer = CreateWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var parameter in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("name", parameter.Name);
                writer.WriteString("kind", KindName(parameter.Kind));
                writer.WritePropertyName("value");
                WriteValue(writer, parameter);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Makes a JSON writer with the store's escaping.</summary>
    internal static Utf8JsonWriter CreateWriter(IBufferWriter<byte> buffer) => new(buffer, WriterOptions);

    /// <summary>Writes a parameter's value as JSON of its kind; a double without a JSON number form (NaN, infinities) is written as its name.</summary>
    internal static void WriteValue(Utf8JsonWriter writer, AnalyticsParameter parameter)
    {
        switch (parameter.Kind)
        {
            case AnalyticsParameterKind.Integer:
                writer.WriteNumberValue(parameter.IntegerValue);
                break;
            case AnalyticsParameterKind.Double when double.IsFinite(parameter.DoubleValue):
                writer.WriteRawValue(parameter.ValueText, skipInputValidation: true);
                break;
            default:
                writer.WriteStringValue(parameter.ValueText);
                break;
        }
    }

    /// <summary>The kind's name as stored and exported: "integer", "double" or "string".</summary>
    internal static string KindName(AnalyticsParameterKind kind) => kind switch
    {
        AnalyticsParameterKind.Integer => "integer",
        AnalyticsParameterKind.Double => "double",
        _ => "string",
    };

    /// <summary>Reads one row of the events table; false, with the reason, when a column is NULL or cannot be read as its kind.</summary>
    private static bool TryReadRow(SqliteDataReader reader, out StoredAnalyticsEvent stored, out string problem)
    {
        stored = null!;
        if (reader.GetFieldType(0) != typeof(long))
        {
            problem = "its seq is not a whole number";
            return false;
        }
        if (!TryText(reader, 1, "session", out var session, out problem)
            || !TryText(reader, 2, "stored time", out var storedText, out problem)
            || !TryText(reader, 3, "event name", out var name, out problem)
            || !TryText(reader, 4, "parameter list", out var json, out problem))
            return false;
        if (!DateTime.TryParse(storedText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var storedUtc))
        {
            problem = $"its stored time \"{storedText}\" is not a readable time";
            return false;
        }
        if (!TryDecode(json, out var parameters, out var reason))
        {
            problem = $"its parameters are unreadable ({reason})";
            return false;
        }
        stored = new StoredAnalyticsEvent(reader.GetInt64(0), session, storedUtc, new AnalyticsEvent(name, parameters) { Context = EventContextColumns.Read(reader, 5) });
        return true;
    }

    private static bool TryText(SqliteDataReader reader, int column, string what, out string text, out string problem)
    {
        text = string.Empty;
        problem = string.Empty;
        if (reader.IsDBNull(column))
        {
            problem = $"its {what} is NULL";
            return false;
        }
        text = reader.GetString(column);
        return true;
    }

    /// <summary>Reads the stored JSON array of parameters; false with the reason when it cannot be read.</summary>
    internal static bool TryDecode(string json, out AnalyticsParameter[] parameters, out string problem)
    {
        parameters = [];
        problem = string.Empty;
        try
        {
            using var document = JsonDocument.Parse(json);
            var decoded = new List<AnalyticsParameter>();
            foreach (var element in document.RootElement.EnumerateArray())
            {
                var name = element.GetProperty("name").GetString() ?? throw new FormatException("a parameter has no name");
                var value = element.GetProperty("value");
                decoded.Add(element.GetProperty("kind").GetString() switch
                {
                    "integer" => AnalyticsParameter.Integer(name, value.GetInt64()),
                    "double" => AnalyticsParameter.Double(name, value.ValueKind == JsonValueKind.String
                        ? double.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                        : value.GetDouble()),
                    "string" => AnalyticsParameter.String(name, value.GetString() ?? throw new FormatException($"{name} has no text")),
                    var other => throw new FormatException($"{name} has the unknown kind {other}"),
                });
            }

            parameters = decoded.ToArray();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }
}
