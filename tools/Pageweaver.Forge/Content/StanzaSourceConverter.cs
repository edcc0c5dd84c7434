/*
 * Lets a stanza without its own place be written in JSON as a bare string, and one with a place as
 * an object. The attribute on StanzaSource makes the serializer use this converter in both
 * directions, and Write picks the form that Read will recognise.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pageweaver.Forge.Content;

/// <summary>Reads a stanza written either as a plain string or as an object with "text", "x" and "y".</summary>
internal sealed class StanzaSourceConverter : JsonConverter<StanzaSource>
{
    /// <inheritdoc />
    public override StanzaSource Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return new StanzaSource { Text = reader.GetString() ?? "" };
        // ParseValue consumes the complete value, leaving the reader on its last token as the
        // serializer requires. A number or array therefore parses first and is refused by the kind
        // check below.
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("A stanza is a string or an object with \"text\", \"x\" and \"y\".");
        // An absent coordinate stays null rather than 0, which lets BookSourceChecker notice when
        // only one is given.
        return new StanzaSource
        {
            Text = root.TryGetProperty("text", out var text) ? text.GetString() ?? "" : "",
            X = root.TryGetProperty("x", out var x) ? x.GetSingle() : null,
            Y = root.TryGetProperty("y", out var y) ? y.GetSingle() : null,
        };
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, StanzaSource value, JsonSerializerOptions options)
    {
        if (value.X is null && value.Y is null)
        {
            writer.WriteStringValue(value.Text);
            return;
        }
        writer.WriteStartObject();
        writer.WriteString("text", value.Text);
        writer.WriteNumber("x", value.X ?? 0);
        writer.WriteNumber("y", value.Y ?? 0);
        writer.WriteEndObject();
    }
}
