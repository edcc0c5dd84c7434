/*
 * Checks how JsonHelper cuts objects out of JSON text by key. The pieces come back exactly as they
 * stand in the text, spaces included, and the key is treated as a regular expression. A table of
 * cases drives one theory for the three operations, and a second theory covers keys that are no
 * valid pattern. The headless host is there for its log, which shows whether a lookup reported an
 * error.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using Xunit;

namespace Pageweaver.Tests.Story;

public sealed class JsonHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds the operation, the text, the key and the expected pieces, where null means
    /// nothing was found. As a pattern, "a.b" also finds "axb", while "a\\.b" needs a real dot. A
    /// brace inside a string does not close an object. Text that breaks off gives null, even when
    /// an earlier object was complete. In an array, the number 7 between two objects is passed
    /// over, but a nested array such as [5] ends the list, and an array that begins with a number
    /// gives nothing.
    /// </summary>
    public static TheoryData<string, string, string, string[]?> Cases => new()
    {
        // One object under a key.
        { "object", """{"a":{"b":1},"c":{"d":{"e":2}}}""", "c", ["""{"d":{"e":2}}"""] },
        { "object", """{"a":{"b":1},"c":{"d":{"e":2}}}""", "x", null },
        { "object", "{\"a\" :\n { \"b\" : 1 } }", "a", ["{ \"b\" : 1 }"] },
        { "object", """{"a":1,"b":{"a":{"k":2}}}""", "a", ["""{"k":2}"""] },
        { "object", """{"a":{"s":"}"},"z":0}""", "a", ["""{"s":"}"""] },
        { "object", """{"a":{"b":{"c":1}""", "a", null },
        { "object", """{"axb":{"k":1}}""", "a.b", ["""{"k":1}"""] },
        { "object", """{"a.b":{"k":1}}""", "a\\.b", ["""{"k":1}"""] },
        { "object", """{"list":[{"x":1}]}""", "list", null },

        // Every object under a key, nested ones too.
        { "objects", """{"a":{"a":{}}}""", "a", ["""{"a":{}}""", "{}"] },
        { "objects", """{"p":{"x":1},"q":{"p":{"y":2}}}""", "p", ["""{"x":1}""", """{"y":2}"""] },
        { "objects", """{"p":1}""", "p", null },
        { "objects", """{"a":{},"b":{"a":{"c":1""", "a", null },

        // The object elements of an array under a key.
        { "array", """{"list":[{"x":1}, {"y":[2,3]}, {"z":3}]}""", "list", ["""{"x":1}""", """{"y":[2,3]}""", """{"z":3}"""] },
        { "array", """{"list":[{"x":1}, [5], {"z":3}]}""", "list", ["""{"x":1}"""] },
        { "array", """{"list":[{"x":1}, 7, {"z":3}]}""", "list", ["""{"x":1}""", """{"z":3}"""] },
        { "array", """{"list": [ { "x" : 1 } ] }""", "list", ["""{ "x" : 1 }"""] },
        { "array", """{"list":[1, {"x":1}]}""", "list", null },
        { "array", """{"list":[]}""", "list", null },
        { "array", """{"list":[1],"more":{"list":[{"a":1}]}}""", "list", ["""{"a":1}"""] },
        { "array", """{"list":[{"x":1}, {"y":2}""", "list", null },
        { "array", """{"list":[{"x":1}, {"y":2""", "list", null },
        { "array", """{"list":[{[}, {]}]}""", "list", ["{[}", "{]}"] },
        { "array", """{"l1st":[{"x":1}]}""", "l.st", ["""{"x":1}"""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cuts_the_objects_under_a_key_out_of_the_text(string operation, string json, string handle, string[]? expected)
    {
        // The single object is wrapped in a list so that one comparison serves all three
        // operations; null stays null.
        IReadOnlyList<string>? found = operation switch
        {
            "object" => JsonHelper.GetJsonObject(json, handle) is { } one ? [one] : null,
            "objects" => JsonHelper.GetJsonObjects(json, handle),
            _ => JsonHelper.GetJsonObjectArray(json, handle),
        };

        Assert.Equal(expected, found);
        // Finding nothing is a normal answer and must not be logged.
        Assert.Empty(host.LogSink.Entries);
    }

    [Theory]
    [InlineData("(")]
    [InlineData("a[")]
    public void A_key_that_is_not_a_valid_pattern_finds_nothing_and_says_why(string handle)
    {
        // Both keys stand in the text literally, so a plain text search would find them; the
        // lookup fails because the bracket is never closed in the pattern.
        const string json = """{"(":{"k":1},"a[":{"k":2}}""";

        Assert.Null(JsonHelper.GetJsonObject(json, handle));
        Assert.Null(JsonHelper.GetJsonObjects(json, handle));
        Assert.Null(JsonHelper.GetJsonObjectArray(json, handle));

        var errors = host.LogSink.At(LogLevel.Error);
        // One error for each of the three calls, and none of them throws.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith($"JsonHelper: the key \"{handle}\" is not a valid pattern: ", e));
    }
}
