using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// Writes a usage log with changes merged in, token by token from the log's old text to its new one: the old members
/// stay where they were, new entries follow the old ones of their array, and new books, pages and arrays follow the
/// old ones of their object, in the order the changes brought them. Neither text is held whole in memory, and the
/// bytes are those the whole document read as a tree, changed and written compact would give.
/// </summary>
internal static class UsageLogMerge
{
    private const string TabletKey = "tabletID";

    // The writer keeps what it writes until flushed; passing it on at this size keeps the merge's memory small.
    private const int FlushAt = 16 * 1024;

    // The same form as the tree writer's compact JSON: no whitespace, only what the JSON standard requires escaped.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = RecordReader.MaxDepth,
    };

    /// <summary>Reads the log in <paramref name="source"/>, applies <paramref name="changes"/> in order and writes the result to <paramref name="output"/>.</summary>
    /// <exception cref="JsonException">The source is not a usage log (not JSON, or without its "tabletID" object).</exception>
    public static void Write(Stream source, IReadOnlyList<UsageLogChange> changes, Stream output)
    {
        var plan = new UsageLogPlan(changes);
        var reader = new ChunkedJsonReader(source);
        try
        {
            using var writer = new Utf8JsonWriter(output, WriterOptions);
            if (!reader.Read() || reader.Current.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("The usage log is not a JSON object.");
            }

            writer.WriteStartObject();
            var sawBooks = false;
            while (NextMember(ref reader, writer, out var name))
            {
                if (name == TabletKey && reader.Current.TokenType == JsonTokenType.StartObject)
                {
                    sawBooks = true;
                    MergeBooks(ref reader, writer, plan);
                }
                else
                {
                    Copy(ref reader, writer);
                }
            }

            if (!sawBooks)
            {
                throw new JsonException($"The usage log has no \"{TabletKey}\" object.");
            }

            writer.WriteEndObject();
        }
        finally
        {
            reader.Dispose();
        }
    }

    private static void MergeBooks(ref ChunkedJsonReader reader, Utf8JsonWriter writer, UsageLogPlan plan)
    {
        writer.WriteStartObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (NextMember(ref reader, writer, out var book))
        {
            seen.Add(book);
            var pages = plan.Books.GetValueOrDefault(book);
            if (pages is null || reader.Current.TokenType != JsonTokenType.StartObject)
            {
                Copy(ref reader, writer);
                continue;
            }

            MergePages(ref reader, writer, pages);
        }

        foreach (var (book, pages) in plan.Books)
        {
            if (!seen.Contains(book))
            {
                writer.WritePropertyName(book);
                WriteNew(writer, pages, WriteNewPage);
            }
        }

        writer.WriteEndObject();
    }

    private static void MergePages(ref ChunkedJsonReader reader, Utf8JsonWriter writer, UsageLogPlan.Pages pages)
    {
        writer.WriteStartObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (NextMember(ref reader, writer, out var page))
        {
            seen.Add(page);
            var arrays = pages.GetValueOrDefault(page);
            if (arrays is null || reader.Current.TokenType != JsonTokenType.StartObject)
            {
                Copy(ref reader, writer);
                continue;
            }

            MergeArrays(ref reader, writer, arrays);
        }

        foreach (var (page, arrays) in pages)
        {
            if (!seen.Contains(page))
            {
                writer.WritePropertyName(page);
                WriteNewPage(writer, arrays);
            }
        }

        writer.WriteEndObject();
    }

    private static void MergeArrays(ref ChunkedJsonReader reader, Utf8JsonWriter writer, UsageLogPlan.Arrays arrays)
    {
        writer.WriteStartObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (NextMember(ref reader, writer, out var name))
        {
            if (!arrays.TryGetValue(name, out var entries))
            {
                Copy(ref reader, writer);
                continue;
            }

            seen.Add(name);
            writer.WriteStartArray();
            if (reader.Current.TokenType == JsonTokenType.StartArray)
            {
                while (reader.Read() && reader.Current.TokenType != JsonTokenType.EndArray)
                {
                    Copy(ref reader, writer);
                }
            }
            else
            {
                // A member of an array's name that is no array gives way to a new array, as the tree would have it.
                Skip(ref reader);
            }

            WriteEntries(writer, entries);
            writer.WriteEndArray();
        }

        foreach (var (name, entries) in arrays)
        {
            if (!seen.Contains(name))
            {
                writer.WritePropertyName(name);
                writer.WriteStartArray();
                WriteEntries(writer, entries);
                writer.WriteEndArray();
            }
        }

        writer.WriteEndObject();
    }

    private static void WriteNewPage(Utf8JsonWriter writer, UsageLogPlan.Arrays arrays) =>
        WriteNew(writer, arrays, static (w, entries) =>
        {
            w.WriteStartArray();
            WriteEntries(w, entries);
            w.WriteEndArray();
        });

    private static void WriteNew<T>(Utf8JsonWriter writer, OrderedDictionary<string, T> members, Action<Utf8JsonWriter, T> writeMember)
    {
        writer.WriteStartObject();
        foreach (var (name, member) in members)
        {
            writer.WritePropertyName(name);
            writeMember(writer, member);
        }

        writer.WriteEndObject();
    }

    private static void WriteEntries(Utf8JsonWriter writer, List<JsonObject> entries)
    {
        foreach (var entry in entries)
        {
            entry.WriteTo(writer);
            FlushIfFull(writer);
        }
    }

    private static void FlushIfFull(Utf8JsonWriter writer)
    {
        if (writer.BytesPending >= FlushAt)
        {
            writer.Flush();
        }
    }

    /// <summary>Moves to the next member of the object being read and writes its name; answers false at the object's end.</summary>
    private static bool NextMember(ref ChunkedJsonReader reader, Utf8JsonWriter writer, out string name)
    {
        if (!reader.Read() || reader.Current.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }

        name = reader.Current.GetString()!;
        writer.WritePropertyName(name);
        if (!reader.Read())
        {
            throw new JsonException("The usage log ends inside a member.");
        }

        return true;
    }

    /// <summary>Writes the value that starts at the current token, with everything inside it.</summary>
    private static void Copy(ref ChunkedJsonReader reader, Utf8JsonWriter writer)
    {
        var depth = reader.Current.CurrentDepth;
        while (true)
        {
            WriteToken(reader.Current, writer);
            FlushIfFull(writer);
            if (!Inside(reader.Current, depth))
            {
                return;
            }

            Advance(ref reader);
        }
    }

    /// <summary>Reads past the value that starts at the current token.</summary>
    private static void Skip(ref ChunkedJsonReader reader)
    {
        var depth = reader.Current.CurrentDepth;
        while (Inside(reader.Current, depth))
        {
            Advance(ref reader);
        }
    }

    private static void WriteToken(Utf8JsonReader token, Utf8JsonWriter writer)
    {
        switch (token.TokenType)
        {
            case JsonTokenType.StartObject:
                writer.WriteStartObject();
                break;
            case JsonTokenType.EndObject:
                writer.WriteEndObject();
                break;
            case JsonTokenType.StartArray:
                writer.WriteStartArray();
                break;
            case JsonTokenType.EndArray:
                writer.WriteEndArray();
                break;
            // A text without escapes is passed on as its bytes, which the writer escapes as the tree writer would.
            case JsonTokenType.PropertyName when !token.ValueIsEscaped:
                writer.WritePropertyName(token.ValueSpan);
                break;
            case JsonTokenType.PropertyName:
                writer.WritePropertyName(token.GetString()!);
                break;
            case JsonTokenType.String when !token.ValueIsEscaped:
                writer.WriteStringValue(token.ValueSpan);
                break;
            case JsonTokenType.String:
                writer.WriteStringValue(token.GetString());
                break;
            case JsonTokenType.Number:
                // Numbers keep their text, as the tree keeps a number it has read.
                writer.WriteRawValue(token.ValueSpan, skipInputValidation: true);
                break;
            case JsonTokenType.True:
            case JsonTokenType.False:
                writer.WriteBooleanValue(token.TokenType == JsonTokenType.True);
                break;
            case JsonTokenType.Null:
                writer.WriteNullValue();
                break;
        }
    }

    // True while the token read is a value's start or lies within it, so the value's end is still to come.
    private static bool Inside(Utf8JsonReader token, int depth) =>
        token.CurrentDepth > depth || (token.CurrentDepth == depth && IsStart(token.TokenType));

    private static bool IsStart(JsonTokenType token) => token is JsonTokenType.StartObject or JsonTokenType.StartArray;

    private static void Advance(ref ChunkedJsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("The usage log ends inside a value.");
        }
    }
}
