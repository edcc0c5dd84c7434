/*
 * Checks the JSON that RecordWriter produces from a record and that RecordReader can take it back.
 * The Writes table changes a fresh TestBook and states the raw text expected under one key; other
 * tests compare the whole default book, a filled book after a round trip, and the refusals. Writer
 * and reader have to agree on which fields count and on how null is treated, so a rule changed in
 * one needs the matching change in the other.
 */
using System.Text.Json;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Tests.Json.Records;
using Xunit;

namespace Pageweaver.Platform.Tests.Json;

public sealed class RecordWriterTests
{
    /// <summary>
    /// Each row holds a root key, a change to a fresh TestBook and the raw JSON expected for that
    /// key. A null expectation means that the key must be absent, while the text "null" means that
    /// it is written with a null value: tree gives the first, subtitle the second.
    /// </summary>
    public static TheoryData<string, Action<TestBook>, string?> Writes => new()
    {
        // Enumerations are integers, named or not.
        { "shape", book => book.shape = (TestShape)9, "9" },
        { "size", book => book.size = TestSize.Large, "1" },

        // Numbers keep their exact value in the fewest digits.
        { "scale", book => book.scale = 0.1f, "0.1" },
        { "serial", book => book.serial = long.MaxValue, "9223372036854775807" },
        { "id", book => book.id = int.MinValue, "-2147483648" },

        // A null text is written; a null record, array or list is left out, as the reader takes it for a missing key.
        { "subtitle", book => book.subtitle = null, "null" },
        { "tags", book => book.tags = ["a", null], """["a",null]""" },
        { "tree", book => book.tree = null, null },
        { "pages", book => book.pages = null!, null },
        { "counts", book => book.counts = null!, null },

        // Empty arrays stay empty arrays; records nest, structs included.
        { "counts", book => book.counts = [], "[]" },
        { "origin", book => book.origin = new TestPoint { x = -2.5f, y = 4 }, """{"x":-2.5,"y":4}""" },
        { "tree", book => book.tree = new TestTree { value = 1, children = [new TestTree { value = 2 }] }, """{"value":1,"children":[{"value":2,"children":[]}]}""" },
        { "pages", book => book.pages = [new TestPage { grid = [[1, 2], []], shapes = [TestShape.Square] }], """[{"script":"","texts":[],"grid":[[1,2],[]],"extras":[],"shapes":[2]}]""" },

        // Fields the reader never fills are never written.
        { "Show", book => book.Show = true, null },
        { "fixedValue", _ => { }, null },
        { "Property", book => book.Property = 4, null },
    };

    [Fact]
    public void Writes_every_field_the_reader_fills_in_declaration_order()
    {
        // ReplaceLineEndings joins the literal into one line, as the writer puts out no whitespace
        // by default. The null tree is absent, while the null subtitle appears.
        Assert.Equal(
            """
            {"id":0,"serial":0,"scale":1,"ratio":0,"draft":false,"title":"untitled","subtitle":null,"shape":1,"size":0,
            "pages":[{"script":"","texts":[],"grid":[],"extras":[],"shapes":[]}],"counts":[7],"tags":[],
            "cover":{"script":"cover","texts":[],"grid":[],"extras":[],"shapes":[]},"origin":{"x":1,"y":1}}
            """.ReplaceLineEndings(""),
            RecordWriter.ToJson(new TestBook()));
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_each_value_as_the_reader_reads_it(string key, Action<TestBook> change, string? expected)
    {
        var book = new TestBook();
        change(book);

        using var written = JsonDocument.Parse(RecordWriter.ToJson(book));

        // GetRawText keeps the digits as written, so 0.1f must appear as 0.1 and not as its longer
        // value as a double.
        Assert.Equal(expected, written.RootElement.TryGetProperty(key, out var value) ? value.GetRawText() : null);
    }

    [Fact]
    public void A_record_written_and_read_back_holds_the_same_values()
    {
        var book = new TestBook
        {
            id = 12,
            serial = -9007199254740993,
            scale = 1.0000001f,
            ratio = Math.PI,
            draft = true,
            title = "Kaka na \"dada\" ñandú",
            subtitle = "line\nbreak",
            shape = TestShape.Square,
            size = TestSize.Large,
            pages = [new TestPage { script = "EndPage", texts = [new TestStanza { id = 3, Data = "a b" }], grid = [[4], []], extras = [new TestStanza()], shapes = [TestShape.Round] }],
            counts = [1, 2, 3],
            tags = [null, ""],
            cover = new TestPage { script = "front" },
            origin = new TestPoint { x = 0.3f, y = -1e-8f },
            tree = new TestTree { value = 1, children = [new TestTree { value = 2, children = [new TestTree { value = 3 }] }] },
        };

        // Indented output also makes the reader pass over whitespace and line breaks.
        var read = RecordReader.FromJson<TestBook>(RecordWriter.ToJson(book, new JsonWriterOptions { Indented = true }));

        // TestBook defines no value equality, so both books are compared as JSON; the empty path
        // selects the whole record.
        Assert.Equal(RecordView.At(book, ""), RecordView.At(read, ""));
    }

    /// <summary>
    /// Each row spoils one number and keeps the other finite, so the message must name the right
    /// field, prefixed by its record type.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0d, "TestBook.scale")]
    [InlineData(1f, double.PositiveInfinity, "TestBook.ratio")]
    public void Refuses_a_number_JSON_cannot_hold_and_names_its_field(float scale, double ratio, string field)
    {
        var failure = Assert.Throws<ArgumentException>(() => RecordWriter.ToJson(new TestBook { scale = scale, ratio = ratio }));

        Assert.StartsWith($"The field {field} holds ", failure.Message);
    }

    [Fact]
    public void Refuses_a_value_that_is_not_a_record_and_writes_no_record_as_null()
    {
        Assert.Throws<ArgumentException>(() => RecordWriter.ToJson("text"));
        Assert.Throws<ArgumentException>(() => RecordWriter.ToJson(new TestUnreadable { Value = 1 }));
        // The reader turns this same text back into no record.
        Assert.Equal("null", RecordWriter.ToJson(null));
    }
}
