using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Platform.Json;

/// <summary>
/// Reads and writes JSON document trees (objects keep their members in insertion order), as the local usage log
/// and the preference store keep their files.
/// </summary>
public static class JsonTree
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = RecordReader.MaxDepth };

    // The files are read by people and by JSON readers, not embedded in web pages, so only what the JSON
    // standard requires is escaped and letters such as "ñ" stay as they are.
    private static readonly JsonSerializerOptions CompactOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses <paramref name="json"/> into a tree; the JSON literal null gives null.</summary>
    /// <exception cref="RecordFormatException">The text is empty or not valid JSON; the message gives the line and byte.</exception>
    public static JsonNode? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonNode.Parse(json, documentOptions: ParseOptions);
        }
        catch (JsonException exception)
        {
            throw RecordFormatException.FromJsonException(exception, "");
        }
    }

    /// <summary>Writes <paramref name="node"/> as compact JSON: no white space between tokens, members in insertion order.</summary>
    public static string WriteCompact(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.ToJsonString(CompactOptions);
    }
}
