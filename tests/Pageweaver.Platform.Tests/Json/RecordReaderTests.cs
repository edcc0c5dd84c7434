/*
 * Pins the rules by which RecordReader fills a record from JSON text, and the failures it reports.
 * Three tables drive the theories: Reads pairs a document with one expected value, Failures with a
 * field path and problem, and Positions with the exact line, byte and message. TestBook and its
 * nested records are the targets, and RecordView turns the value at a path into compact JSON for
 * comparison. Expected texts therefore depend on the defaults and declaration order of those
 * records, so a change there can mean changing rows here.
 */
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Tests.Json.Records;
using Xunit;

namespace Pageweaver.Platform.Tests.Json;

public sealed class RecordReaderTests
{
    /// <summary>
    /// The JSON of an untouched TestPage as RecordView prints it. It must list the fields with
    /// their defaults in declaration order, because rows compare it as plain text; a field added to
    /// TestPage has to be added here as well.
    /// </summary>
    private const string DefaultPage = """{"script":"","texts":[],"grid":[],"extras":[],"shapes":[]}""";

    /// <summary>
    /// Each row holds a document, a path into the resulting TestBook and the compact JSON expected
    /// there. 9007199254740993 is 2^53 + 1, which a double cannot hold, so that row fails if a long
    /// is ever read through one. An origin with only y gives x = 0, because the nested object
    /// starts from a new TestPoint and not from the book's own (1, 1). In the last row the root
    /// object and 63 arrays make 64 levels, the deepest that is read.
    /// </summary>
    public static TheoryData<string, string, string> Reads => new()
    {
        // Keys match field names exactly and case-sensitively; escapes in a key are read as the text they stand for.
        { """{"id":5}""", "id", "5" },
        { """{"ID":5,"Id":6,"iD":7}""", "id", "0" },
        { """{"\u0069d":8}""", "id", "8" },
        { """{"id":1,"id":2}""", "id", "2" },

        // Keys that match no readable field are skipped, whatever they hold.
        { """{"extra":{"a":[1,{"b":[true,null]}]},"more":"x","id":3}""", "id", "3" },
        { """{"Show":true}""", "Show", "false" },
        { """{"fixedValue":9}""", "fixedValue", "3" },
        { """{"Property":4}""", "Property", "0" },

        // Missing keys keep the constructor's defaults.
        { "{}", "title", "\"untitled\"" },
        { "{}", "scale", "1" },
        { "{}", "shape", "1" },
        { "{}", "pages", $"[{DefaultPage}]" },
        { "{}", "counts", "[7]" },
        { """{"id":2}""", "origin", """{"x":1,"y":1}""" },

        // Numbers, booleans and texts.
        { """{"id":-2147483648}""", "id", "-2147483648" },
        { """{"serial":9007199254740993}""", "serial", "9007199254740993" },
        { """{"scale":-2.5e3}""", "scale", "-2500" },
        { """{"ratio":0.1}""", "ratio", "0.1" },
        { """{"draft":true}""", "draft", "true" },
        { """{"title":"Kaka na \"dada\" \u00f1"}""", "title", "\"Kaka na \\\"dada\\\" ñ\"" },

        // Enumerations are read from integers, named values or not.
        { """{"shape":2}""", "shape", "2" },
        { """{"shape":9}""", "shape", "9" },
        { """{"size":255}""", "size", "255" },

        // A null record or array keeps the default; a null text is null; a null record in an array is a new record.
        { """{"cover":null}""", "cover.script", "\"cover\"" },
        { """{"pages":null}""", "pages", $"[{DefaultPage}]" },
        { """{"counts":null}""", "counts", "[7]" },
        { """{"title":null}""", "title", "null" },
        { """{"pages":[null]}""", "pages", $"[{DefaultPage}]" },
        { """{"tags":["a",null]}""", "tags", """["a",null]""" },

        // Nested records, arrays and lists; a nested object is a new record with its own defaults.
        { """{"pages":[]}""", "pages", "[]" },
        { """{"pages":[{},{"texts":[{"Data":"a"},{"id":2,"Data":"b"}]}]}""", "pages[1].texts[1]", """{"id":2,"Data":"b"}""" },
        { """{"pages":[{"script":"GSManager"},{}]}""", "pages[1].script", "\"\"" },
        { """{"cover":{"id":1}}""", "cover.script", "\"\"" },
        { """{"pages":[{"grid":[[1,2],[],[3]]}]}""", "pages[0].grid", "[[1,2],[],[3]]" },
        { """{"pages":[{"extras":[{"Data":"x"},{"id":4}]}]}""", "pages[0].extras[1]", """{"id":4,"Data":""}""" },
        { """{"pages":[{"shapes":[1,2,5]}]}""", "pages[0].shapes", "[1,2,5]" },
        { """{"counts":[3,1,2]}""", "counts", "[3,1,2]" },
        { """{"origin":{"x":1.5,"y":-2}}""", "origin", """{"x":1.5,"y":-2}""" },
        { """{"origin":{"y":4}}""", "origin", """{"x":0,"y":4}""" },
        { """{"tree":{"value":1,"children":[{"value":2,"children":[{"value":3}]}]}}""", "tree.children[0].children[0].value", "3" },

        // Nesting up to the limit is read.
        { $$"""{"extra":{{new string('[', 63)}}{{new string(']', 63)}},"id":4}""", "id", "4" },
    };

    /// <summary>
    /// Each row holds a document, the field path the failure must name and the start of its problem
    /// text. The path is empty when the fault lies outside a known field, as at the root or in a
    /// skipped key. Several numbers sit one past their limit: 2147483648 is int.MaxValue + 1, and
    /// 256 is one more than a byte holds. In the tree row the root is level 1 and each repeat adds
    /// an object and an array, so 31 repeats reach 63, the next object is 64, and its children
    /// array fails as level 65.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // Enumerations are never read from names.
        { """{"shape":"Square"}""", "shape", "Expected an integer value of TestShape, found a string" },
        { """{"pages":[{"shapes":[1,"Round"]}]}""", "pages[0].shapes[1]", "Expected an integer value of TestShape, found a string" },

        // Values of the wrong kind.
        { """{"id":"5"}""", "id", "Expected a whole number (int), found a string" },
        { """{"id":true}""", "id", "Expected a whole number (int), found true" },
        { """{"id":null}""", "id", "Expected a whole number (int), found null" },
        { """{"title":5}""", "title", "Expected a string, found a number" },
        { """{"draft":1}""", "draft", "Expected true or false, found a number" },
        { """{"pages":{}}""", "pages", "Expected an array, found an object" },
        { """{"cover":[]}""", "cover", "Expected an object (TestPage), found an array" },
        { """{"origin":5}""", "origin", "Expected an object (TestPoint), found a number" },
        { """{"counts":[1,"2"]}""", "counts[1]", "Expected a whole number (int), found a string" },
        { """{"counts":[1,null]}""", "counts[1]", "Expected a whole number (int), found null" },
        { """{"pages":[{},{},{"texts":[{"Data":[]}]}]}""", "pages[2].texts[0].Data", "Expected a string, found an array" },
        { """{"pages":[{"grid":[[1],[2,"x"]]}]}""", "pages[0].grid[1][1]", "Expected a whole number (int), found a string" },
        { "[]", "", "Expected an object (TestBook), found an array" },
        { "\"book\"", "", "Expected an object (TestBook), found a string" },

        // Numbers out of range for their field.
        { """{"id":2147483648}""", "id", "The number 2147483648 is not a whole number that fits an int" },
        { """{"id":1.5}""", "id", "The number 1.5 is not a whole number that fits an int" },
        { """{"serial":9223372036854775808}""", "serial", "The number 9223372036854775808 is not a whole number that fits a long" },
        { """{"scale":1e39}""", "scale", "The number 1e39 is out of range for a float" },
        { """{"ratio":-1e309}""", "ratio", "The number -1e309 is out of range for a double" },
        { """{"size":256}""", "size", "The number 256 is not a value of TestSize" },
        { """{"size":-1}""", "size", "The number -1 is not a value of TestSize" },
        { """{"shape":2147483648}""", "shape", "The number 2147483648 is not a value of TestShape" },

        // Text that is not valid JSON.
        { """{"id":5,}""", "", "The text cannot be read as JSON: The JSON object contains a trailing comma" },
        { """{"id":5} x""", "", "The text cannot be read as JSON: 'x' is invalid after a single JSON value" },
        { """{"id":5}{}""", "", "The text cannot be read as JSON: '{' is invalid after a single JSON value" },
        { """{'id':5}""", "", "The text cannot be read as JSON" },
        { """{"id":1 /* note */}""", "", "The text cannot be read as JSON" },
        { """{"title":"abc""", "title", "The text cannot be read as JSON" },
        { """{"pages":[{"texts":[{"Data":"a"}""", "pages[0].texts[0]", "The text cannot be read as JSON" },

        // Nesting beyond the limit fails, in skipped values and in records alike.
        { $$"""{"extra":{{new string('[', 64)}}{{new string(']', 64)}}}""", "", "The text cannot be read as JSON: The maximum configured depth of 64 has been exceeded" },
        {
            "{\"tree\":" + string.Concat(Enumerable.Repeat("{\"children\":[", 40)) + string.Concat(Enumerable.Repeat("]}", 40)) + "}",
            "tree" + string.Concat(Enumerable.Repeat(".children[0]", 31)) + ".children",
            "The text cannot be read as JSON: The maximum configured depth of 64 has been exceeded"
        },
    };

    /// <summary>
    /// Each row holds a document, the line, the byte, the path and the whole message. Lines and
    /// bytes count from 1 and point at the first byte of the offending value or character. In the
    /// second row the string "x" opens at character 26, but two letters before it take an extra
    /// byte each, so the position is 28. The last row has no field path, so its message leaves out
    /// the field part.
    /// </summary>
    public static TheoryData<string, long, long, string, string> Positions => new()
    {
        {
            "{\n  \"pages\": [\n    {\"texts\": [{\"Data\": 7}]}\n  ]\n}",
            3, 25, "pages[0].texts[0].Data",
            "Expected a string, found a number (line 3, byte 25, field pages[0].texts[0].Data)."
        },
        {
            // Positions count bytes: each of "ñ" and "ú" takes two.
            "{\"title\": \"ñandú\", \"id\": \"x\"}",
            1, 28, "id",
            "Expected a whole number (int), found a string (line 1, byte 28, field id)."
        },
        {
            "{\n  \"id\": 5 x\n}",
            2, 11, "",
            "The text cannot be read as JSON: 'x' is invalid after a value. Expected either ',', '}', or ']' (line 2, byte 11)."
        },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_fields_by_the_rules(string json, string path, string expected)
    {
        var book = RecordReader.FromJson<TestBook>(json);

        // RecordView also shows readonly fields, properties and [NonSerialized] fields, so rows
        // can prove that the reader left these alone.
        Assert.Equal(expected, RecordView.At(book, path));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Refuses_what_does_not_fit_and_names_the_field(string json, string path, string problem)
    {
        var failure = Assert.Throws<RecordFormatException>(() => RecordReader.FromJson<TestBook>(json));

        Assert.Equal(path, failure.FieldPath);
        // Comparing just the start lets rows leave out the rest of the parser's own wording.
        Assert.StartsWith(problem, failure.Problem);
        // Holds because each document in Failures is a single line; exact bytes are left to
        // Positions.
        Assert.Equal(1, failure.LineNumber);
        Assert.StartsWith(failure.Problem + " (line 1, byte ", failure.Message);
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_failure_gives_its_line_and_byte(string json, long line, long bytePosition, string path, string message)
    {
        var failure = Assert.Throws<RecordFormatException>(() => RecordReader.FromJson<TestBook>(json));

        Assert.Equal((line, bytePosition, path), (failure.LineNumber, failure.BytePositionInLine, failure.FieldPath));
        Assert.Equal(message, failure.Message);
    }

    /// <summary>
    /// Text without a value and the literal null both give null instead of an exception, so a
    /// caller has to test the result. JsonTree.Parse, in contrast, fails on empty text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\r\n\t ")]
    [InlineData("null")]
    [InlineData(" null\n")]
    public void Empty_text_or_null_gives_no_record(string json)
    {
        Assert.Null(RecordReader.FromJson<TestBook>(json));
    }

    [Fact]
    public void Reads_a_record_of_a_type_given_at_run_time()
    {
        // IsType demands the exact type, so this overload must return a real TestBook, and a boxed
        // TestPoint for the struct.
        var book = Assert.IsType<TestBook>(RecordReader.FromJson("""{"id":4,"pages":[{"script":"EndPage"}]}""", typeof(TestBook)));
        var point = Assert.IsType<TestPoint>(RecordReader.FromJson("""{"x":2.5}""", typeof(TestPoint)));

        Assert.Equal((4, "EndPage"), (book.id, book.pages[0].script));
        Assert.Equal(2.5f, point.x);
    }

    /// <summary>
    /// The text {} is a valid object, so the refusal comes from the type alone. Strings, whole
    /// numbers and enumerations are read as fields of a record, but not as the root.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(int))]
    [InlineData(typeof(int[]))]
    [InlineData(typeof(List<TestPage>))]
    [InlineData(typeof(TestShape))]
    [InlineData(typeof(TestUnreadable))]
    public void Refuses_a_type_that_is_not_a_record(Type type)
    {
        Assert.Throws<ArgumentException>(() => RecordReader.FromJson("{}", type));
    }
}
