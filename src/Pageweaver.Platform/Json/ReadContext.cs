using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pageweaver.Platform.Json;

/// <summary>
/// The state of one record read: the UTF-8 text, for turning a byte offset into a line and byte, and the path
/// of fields and indexes being read, kept as a small stack so that it costs nothing until a failure names it.
/// </summary>
internal sealed class ReadContext(ReadOnlyMemory<byte> utf8)
{
    // Every step of the path is one level of JSON nesting, which the reader bounds.
    private readonly string?[] names = new string?[RecordReader.MaxDepth + 1];
    private readonly int[] indexes = new int[RecordReader.MaxDepth + 1];
    private int depth;

    /// <summary>The path being read, such as <c>pages[2].texts[0].Data</c>; empty at the top level.</summary>
    public string Path
    {
        get
        {
            var path = new StringBuilder();
            for (var i = 0; i < depth; i++)
            {
                if (names[i] is { } name)
                {
                    if (path.Length > 0)
                    {
                        path.Append('.');
                    }

                    path.Append(name);
                }
                else
                {
                    path.Append('[').Append(indexes[i].ToString(CultureInfo.InvariantCulture)).Append(']');
                }
            }

            return path.ToString();
        }
    }

    /// <summary>Steps into a field of the record being read.</summary>
    public void EnterField(string name)
    {
        names[depth] = name;
        depth++;
    }

    /// <summary>Steps into the elements of an array, starting at index 0.</summary>
    public void EnterElements()
    {
        names[depth] = null;
        indexes[depth] = 0;
        depth++;
    }

    /// <summary>Moves to the given element of the array stepped into last.</summary>
    public void SetIndex(int index) => indexes[depth - 1] = index;

    /// <summary>Steps back out of the field or array stepped into last.</summary>
    public void Leave() => depth--;

    /// <summary>A failure at the reader's current token: the value there is not of the expected kind.</summary>
    public RecordFormatException WrongKind(ref Utf8JsonReader json, string expected) =>
        Fail(ref json, $"Expected {expected}, found {Describe(json.TokenType)}");

    /// <summary>A failure at the reader's current token.</summary>
    public RecordFormatException Fail(ref Utf8JsonReader json, string problem)
    {
        var text = utf8.Span[..(int)json.TokenStartIndex];
        var lineStart = text.LastIndexOf((byte)'\n') + 1;
        var line = text.Count((byte)'\n') + 1;
        return new RecordFormatException(problem, line, text.Length - lineStart + 1, Path);
    }

    /// <summary>The text of the number at the reader's current token, for messages.</summary>
    public static string NumberText(ref Utf8JsonReader json) => Encoding.UTF8.GetString(json.ValueSpan);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
