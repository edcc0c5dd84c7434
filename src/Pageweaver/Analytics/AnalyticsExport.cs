using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// Prints every event of a data folder's analytics database, in order, for the researcher: JSON lines
/// (<c>{"seq":1,"event":"IN_APP_TOUCH","params":[["TABLET_ID",5001],…],"session":…,"stored_utc":…}</c>) or CSV
/// with one row per parameter. Values keep their kinds; each event's context (device, book, language, level, clock
/// kind, UTC time and offset) follows, null or empty where it is not known. A CSV text cell never starts as a formula. The database is
/// opened read-only, and a row that cannot be read is named in the log and left out while the others are printed.
/// </summary>
public static class AnalyticsExport
{
    /// <summary>The CSV header row.</summary>
    public const string CsvHeader = "seq,session,stored_utc,event,param_position,param_name,param_kind,param_value,device_id,device_name,bundle,story,language,level,clock,time_utc,utc_offset_minutes";

    /// <summary>Reads a format's name as the command line gives it: "jsonl" or "csv".</summary>
    public static bool TryParseFormat(string text, out AnalyticsExportFormat format)
    {
        switch (text)
        {
            case "jsonl":
                format = AnalyticsExportFormat.JsonLines;
                return true;
            case "csv":
                format = AnalyticsExportFormat.Csv;
                return true;
            default:
                format = default;
                return false;
        }
    }

    /// <summary>
    /// Writes every stored event of <paramref name="dataFolder"/> to <paramref name="output"/>, each line ended by a
    /// line feed, and says whether every row went out; a data folder without events yet writes nothing.
    /// </summary>
    public static AnalyticsExportResult Write(string dataFolder, AnalyticsExportFormat format, TextWriter output) =>
        Write(visit => AnalyticsStore.ForEach(dataFolder, visit), format, output);

    /// <summary>
    /// Writes every event that <paramref name="source"/> hands to its visitor, in the order it hands them; the source
    /// answers how many rows it left out, or null when it could not be read. The CSV header comes with the first
    /// event, so a source without events writes nothing.
    /// </summary>
    public static AnalyticsExportResult Write(Func<Action<StoredAnalyticsEvent>, long?> source, AnalyticsExportFormat format, TextWriter output)
    {
        long? leftOut;
        if (format == AnalyticsExportFormat.Csv)
        {
            var headed = false;
            leftOut = source(e =>
            {
                if (!headed)
                {
                    output.Write(CsvHeader);
                    output.Write('\n');
                    headed = true;
                }

                WriteCsvRows(e, output);
            });
        }
        else
        {
            var buffer = new ArrayBufferWriter<byte>(1024);
            leftOut = source(e => WriteJsonLine(e, output, buffer));
        }

        return leftOut switch
        {
            null => AnalyticsExportResult.Unreadable,
            0 => AnalyticsExportResult.Complete,
            _ => AnalyticsExportResult.RowsLeftOut,
        };
    }

    private static void WriteJsonLine(StoredAnalyticsEvent stored, TextWriter output, ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        using (var writer = AnalyticsStore.CreateWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("seq", stored.Sequence);
            writer.WriteString("event", stored.Event.Name);
            writer.WriteStartArray("params");
            foreach (var parameter in stored.Event.Parameters)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(parameter.Name);
                AnalyticsStore.WriteValue(writer, parameter);
                writer.WriteEndArray();
            }

            writer.WriteEndArray();
            writer.WriteString("session", stored.SessionId);
            writer.WriteString("stored_utc", FormatStored(stored.StoredUtc));
            WriteContext(writer, stored.Event.Context);
            writer.WriteEndObject();
        }

        output.Write(Encoding.UTF8.GetString(buffer.WrittenSpan));
        output.Write('\n');
    }

    private static void WriteCsvRows(StoredAnalyticsEvent stored, TextWriter output)
    {
        var head = string.Join(',',
            stored.Sequence.ToString(CultureInfo.InvariantCulture),
            CsvText(stored.SessionId),
            FormatStored(stored.StoredUtc),
            CsvText(stored.Event.Name));

        var context = ContextFields(stored.Event.Context);

        // An event without parameters still gets its row, so every stored event shows up.
        if (stored.Event.Parameters.Count == 0)
        {
            output.Write(head + ",,,,," + context + "\n");
            return;
        }

        for (var i = 0; i < stored.Event.Parameters.Count; i++)
        {
            var parameter = stored.Event.Parameters[i];
            output.Write(string.Join(',',
                head,
                (i + 1).ToString(CultureInfo.InvariantCulture),
                CsvText(parameter.Name),
                AnalyticsStore.KindName(parameter.Kind),
                CsvValue(parameter),
                context));
            output.Write('\n');
        }
    }

    private static void WriteContext(Utf8JsonWriter writer, AnalyticsContext context)
    {
        writer.WriteString("device_id", context.DeviceId);
        writer.WriteString("device_name", context.DeviceName);
        writer.WriteString("bundle", context.Bundle);
        writer.WriteString("story", context.StoryDocument);
        writer.WriteString("language", context.Language);
        if (context.Level is { } level)
        {
            writer.WriteNumber("level", level);
        }
        else
        {
            writer.WriteNull("level");
        }

        writer.WriteString("clock", context.Clock);
        writer.WriteString("time_utc", context.TimeUtc is { } utc ? EventContextColumns.FormatUtc(utc) : null);
        if (context.UtcOffsetMinutes is { } offset)
        {
            writer.WriteNumber("utc_offset_minutes", offset);
        }
        else
        {
            writer.WriteNull("utc_offset_minutes");
        }
    }

    private static string ContextFields(AnalyticsContext context) => string.Join(',',
        CsvText(context.DeviceId ?? string.Empty),
        CsvText(context.DeviceName ?? string.Empty),
        CsvText(context.Bundle ?? string.Empty),
        CsvText(context.StoryDocument ?? string.Empty),
        CsvText(context.Language ?? string.Empty),
        context.Level?.ToString(CultureInfo.InvariantCulture) ?? string.Empty,
        CsvText(context.Clock ?? string.Empty),
        context.TimeUtc is { } utc ? EventContextColumns.FormatUtc(utc) : string.Empty,
        context.UtcOffsetMinutes?.ToString(CultureInfo.InvariantCulture) ?? string.Empty);

    private static string FormatStored(DateTime storedUtc) => storedUtc.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>A value's cell: an integer or a finite double as its number, anything else as text.</summary>
    private static string CsvValue(AnalyticsParameter parameter) =>
        parameter.Kind == AnalyticsParameterKind.Integer || (parameter.Kind == AnalyticsParameterKind.Double && double.IsFinite(parameter.DoubleValue))
            ? parameter.ValueText
            : CsvText(parameter.ValueText);

    /// <summary>
    /// A text cell that no spreadsheet runs: one that a spreadsheet would take for a formula (starting with "=", "+",
    /// "-", "@", a tab or a carriage return) gets a leading apostrophe, so labels from a book never run as formulas.
    /// </summary>
    private static string CsvText(string text) =>
        CsvField(text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + text : text);

    /// <summary>Quotes a field when it holds a comma, a quote, a line break or edge spaces, doubling its quotes.</summary>
    private static string CsvField(string text) =>
        text.AsSpan().IndexOfAny(",\"\r\n") >= 0 || (text.Length > 0 && (text[0] == ' ' || text[^1] == ' '))
            ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : text;
}
