/*
 * Checks that JsonTree turns JSON text into a System.Text.Json node tree and back into compact
 * text. The writing tests pin member order and escaping, since the output is compared as exact
 * strings. The failure tests expect RecordFormatException, and the nesting test takes its limit
 * from RecordReader.MaxDepth.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;
using Xunit;

namespace Pageweaver.Platform.Tests.Json;

public sealed class JsonTreeTests
{
    [Fact]
    public void Writes_a_parsed_document_compactly_with_members_in_their_order()
    {
        var tree = JsonTree.Parse("""
            { "tabletID": { "5": {
                "IN_APP_TOUCH": [ { "time": "12:00", "label": "Text_ñame" } ],
                "IN_APP_SECTION": [ ]
            } } }
            """)!;

        Assert.Equal(
            """{"tabletID":{"5":{"IN_APP_TOUCH":[{"time":"12:00","label":"Text_ñame"}],"IN_APP_SECTION":[]}}}""",
            JsonTree.WriteCompact(tree));
    }

    [Fact]
    public void Members_added_later_follow_those_already_there()
    {
        var tree = JsonTree.Parse("{\"tabletID\": {} }")!.AsObject();
        var book = new JsonObject { ["z"] = 1, ["a"] = 2 };
        tree["tabletID"]!.AsObject()["7"] = book;
        // The book is already attached to the tree when m is added, so the written text must show
        // later changes to it.
        book["m"] = new JsonArray("x", 3.5);

        Assert.Equal("""{"tabletID":{"7":{"z":1,"a":2,"m":["x",3.5]}}}""", JsonTree.WriteCompact(tree));
    }

    [Theory]
    [InlineData("ñandú kwa Kiswahili", "\"ñandú kwa Kiswahili\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("line\nbreak\ttab", "\"line\\nbreak\\ttab\"")]
    [InlineData("bell\u0007", "\"bell\\u0007\"")]
    [InlineData("<b>&'", "\"<b>&'\"")]
    public void Escapes_only_what_JSON_requires(string text, string expected)
    {
        var written = JsonTree.WriteCompact(JsonValue.Create(text));

        Assert.Equal(expected, written);
        // A strict parser must read the text back, which shows that leaving characters such as ñ
        // unescaped still yields valid JSON.
        using var strict = JsonDocument.Parse(written);
        Assert.Equal(text, strict.RootElement.GetString());
    }

    [Fact]
    public void The_literal_null_parses_to_no_node()
    {
        Assert.Null(JsonTree.Parse(" null "));
    }

    /// <summary>
    /// Positions start at 1: the unclosed object has 15 bytes, so its failure is at byte 16, just
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1)]
    [InlineData("{\"tabletID\": {}", 1, 16)]
    [InlineData("{\n  \"a\": tru\n}", 2, 11)] // the line break, the first byte that does not continue "true"
    public void Text_that_is_not_JSON_fails_with_its_position(string json, long line, long bytePosition)
    {
        var failure = Assert.Throws<RecordFormatException>(() => JsonTree.Parse(json));

        Assert.Equal((line, bytePosition), (failure.LineNumber, failure.BytePositionInLine));
        Assert.StartsWith("The text cannot be read as JSON: ", failure.Message);
    }

    [Fact]
    public void Nesting_beyond_the_limit_fails()
    {
        var deep = new string('[', RecordReader.MaxDepth + 1) + new string(']', RecordReader.MaxDepth + 1);

        Assert.Throws<RecordFormatException>(() => JsonTree.Parse(deep));
        // Cutting one bracket off each end leaves exactly MaxDepth levels, which must still parse.
        Assert.NotNull(JsonTree.Parse(deep[1..^1]));
    }
}
