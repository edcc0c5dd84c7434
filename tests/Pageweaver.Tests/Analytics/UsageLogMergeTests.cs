/*
 * Checks UsageLogMerge, which reads a log from one stream and writes it with a list of changes to
 * another, against the same edits made on a parsed node tree. AsTree gives the expected text and
 * Merged the actual one. They must agree for small logs of different shapes and for one large log
 * read a few bytes at a time. Texts that are not a whole usage log must end in a JsonException.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Platform.Json;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogMergeTests
{
    public static TheoryData<string> Logs => new()
    {
        "{\"tabletID\": {} }",
        """{ "tabletID": { "5": { "2": { "IN_APP_TOUCH": [ { "time": "old", "label": "Text_ñame" } ] } } } }""",
        """{"before": [1, {"a": null}], "tabletID": {"0": {}, "9": {"shelf": {}}}, "after": "x\"y", "last": 2.50}""",
        """{"tabletID": {"é \"k\"": {"<p>": {"IN_APP_SECTION": [], "note": {"deep": [true, null]}, "IN_APP_RESPONSE": [null, 3, "s\n"]}}}}""",
        """{"tabletID": {"5": {"2": {"IN_APP_TOUCH": 7, "IN_APP_SECTION": [1e3, -0.0]}}, "\u00e9": {}}}""",
    };

    /// <summary>The same changes applied to the log read whole as a node tree, written as the tree writes itself.</summary>
    private static string AsTree(string log, IEnumerable<UsageLogChange> changes)
    {
        var root = (JsonObject)JsonTree.Parse(log)!;
        var books = (JsonObject)root["tabletID"]!;
        foreach (var change in changes)
        {
            // The book's object is made before the page is looked at, so a change naming only a
            // book still leaves a trace: on the empty log the first change gives "5": {}.
            var book = ChildObject(books, change.Book);
            if (change.Page is null)
            {
                continue;
            }

            var page = ChildObject(book, change.Page);
            if (change.Array is not null)
            {
                // A value that is not an array is replaced. In the last log IN_APP_TOUCH is 7, so
                // the first touch on 5/2 swaps the number for a new array and the second is
                // appended to it.
                if (page[change.Array] is not JsonArray entries)
                {
                    entries = [];
                    page[change.Array] = entries;
                }

                entries.Add(change.Entry!.DeepClone());
            }
        }

        return JsonTree.WriteCompact(root);
    }

    private static JsonObject ChildObject(JsonObject parent, string key)
    {
        // A missing key, a null and a value of another kind all end up as a new empty object.
        if (parent[key] is not JsonObject child)
        {
            child = [];
            parent[key] = child;
        }

        return child;
    }

    private static string Merged(string log, IReadOnlyList<UsageLogChange> changes, Stream? source = null)
    {
        using var output = new MemoryStream();
        UsageLogMerge.Write(source ?? new MemoryStream(Encoding.UTF8.GetBytes(log)), changes, output);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    /// <summary>
    /// The order counts: the two touches on 5/2 must stay in sequence, and 7/3 must remain as an
    /// empty page beside 7/4.
    /// </summary>
    private static List<UsageLogChange> Changes() =>
    [
        new("5", null, null, null),
        new("9", "shelf", "IN_APP_TOUCH", new JsonObject { ["time"] = "t1", ["label"] = "Cover_\"1\" ñ" }),
        new("é \"k\"", "<p>", "IN_APP_RESPONSE", new JsonObject { ["selection"] = "hat", ["foil"] = new JsonArray("a", "b") }),
        new("é \"k\"", "<p>", "IN_APP_SECTION", new JsonObject { ["inTime"] = "t0", ["timeSpent"] = "1.5" }),
        new("7", "3", null, null),
        new("5", "2", "IN_APP_TOUCH", new JsonObject { ["time"] = "t2", ["label"] = "Text_<b>&" }),
        new("5", "2", "IN_APP_TOUCH", new JsonObject { ["time"] = "t3", ["label"] = "Text_\u0001" }),
        new("7", "4", "IN_APP_SECTION", new JsonObject { ["inTime"] = "t4", ["timeSpent"] = "2" }),
    ];

    [Theory]
    [MemberData(nameof(Logs))]
    public void The_merge_writes_the_same_bytes_as_the_log_read_as_a_tree_before_and_after_changes(string log)
    {
        Assert.Equal(AsTree(log, []), Merged(log, []));
        Assert.Equal(AsTree(log, Changes()), Merged(log, Changes()));
    }

    [Fact]
    public void A_log_larger_than_the_read_buffer_with_a_string_longer_than_it_merges_as_the_tree_does()
    {
        var entries = string.Join(",", Enumerable.Range(0, 5000).Select(i => $$"""{"time":"t{{i}}","label":"Text_{{i}}"}"""));
        // The entries take at least 30 characters each, so with the long string the log passes
        // 350,000 characters. That string follows the touch array on the same page, so it is read
        // after the new touches belong in the output.
        var log = "{\"tabletID\":{\"5\":{\"2\":{\"IN_APP_TOUCH\":[" + entries + "],\"long\":\"" + new string('x', 200_000) + "\"}}}}";

        // A stream that hands out a few bytes a read splits tokens across every refill.
        Assert.Equal(AsTree(log, Changes()), Merged(log, Changes(), new TrickleStream(Encoding.UTF8.GetBytes(log))));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"tabletID\": []}")]
    [InlineData("{\"other\": {}}")]
    [InlineData("{\"tabletID\": {\"5\": {\"2\": {\"IN_APP_TOUCH\": [1, 2")]
    public void A_text_that_is_not_a_usage_log_is_refused(string log)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader throws
        // for malformed or cut-off text.
        Assert.ThrowsAny<JsonException>(() => Merged(log, Changes()));
    }

    private sealed class TrickleStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// A request for 4096 bytes gets at most 7, so a name like "IN_APP_TOUCH" needs several
        /// reads. Returning fewer bytes than asked is allowed; only 0 means the end.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 7));
    }
}
