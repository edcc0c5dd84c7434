/*
 * Checks that a log edited through UsageLogCopy comes out as the same text as the log parsed into
 * a node tree and edited there. Each text in Logs goes through both routes and is compared twice:
 * untouched, then after the list from Changes has been applied in order. The tree route uses each
 * change's own ApplyTo, so both sides share the change type but not the document they edit.
 */
using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Platform.Json;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogCopyTests
{
    public static TheoryData<string> Logs => new()
    {
        "{\"tabletID\": {} }",
        """{ "tabletID": { "5": { "2": { "IN_APP_TOUCH": [ { "time": "old", "label": "Text_ñame" } ] } } } }""",
        """{"before": [1, {"a": null}], "tabletID": {"0": {}, "9": {"shelf": {}}}, "after": "x\"y", "last": 2.50}""",
        """{"tabletID": {"é \"k\"": {"<p>": {"IN_APP_SECTION": [], "note": {"deep": [true, null]}, "IN_APP_RESPONSE": [null, 3, "s\n"]}}}}""",
    };

    /// <summary>The same changes applied to the log read as a node tree, written as the tree writes itself.</summary>
    private static string AsTree(string log, IEnumerable<UsageLogChange> changes)
    {
        var root = (JsonObject)JsonTree.Parse(log)!;
        foreach (var change in changes)
        {
            // A JsonNode can have only one parent, so the tree gets its own clone of the entry.
            change.ApplyTo((JsonObject)root["tabletID"]!, change.Entry?.DeepClone());
        }

        return JsonTree.WriteCompact(root);
    }

    private static List<UsageLogChange> Changes() =>
    [
        new("5", null, null, null),
        new("9", "shelf", "IN_APP_TOUCH", new JsonObject { ["time"] = "t1", ["label"] = "Cover_\"1\" ñ" }),
        new("é \"k\"", "<p>", "IN_APP_RESPONSE", new JsonObject { ["selection"] = "hat", ["foil"] = new JsonArray("a", "b") }),
        new("é \"k\"", "<p>", "IN_APP_SECTION", new JsonObject { ["inTime"] = "t0", ["timeSpent"] = "1.5" }),
        new("7", "3", null, null),
        new("5", "2", "IN_APP_TOUCH", new JsonObject { ["time"] = "t2", ["label"] = "Text_<b>&" }),
    ];

    [Theory]
    [MemberData(nameof(Logs))]
    public void The_copy_writes_the_same_bytes_as_the_log_read_as_a_tree_before_and_after_changes(string log)
    {
        var copy = UsageLogCopy.Parse(log);
        // With no changes this compares formatting alone: spacing, escapes and numbers such as
        // 2.50.
        Assert.Equal(AsTree(log, []), copy.Write());

        foreach (var change in Changes())
        {
            copy.Apply(change);
        }

        Assert.Equal(AsTree(log, Changes()), copy.Write());
    }
}
