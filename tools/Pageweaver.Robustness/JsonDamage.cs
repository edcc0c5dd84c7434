using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Robustness;

/// <summary>Damage that fits any JSON tree (a story document, a bundle index, a template): one value swapped for a wrong or extreme one.</summary>
internal static class JsonDamage
{
    /// <summary>Replaces one value anywhere in <paramref name="tree"/> by a value of another kind; answers what was done.</summary>
    public static string ReplaceWithWrongType(Random random, JsonNode tree)
    {
        var nodes = Nodes(tree).Where(n => n.Parent is not null).ToList();
        var target = random.Pick(nodes);
        JsonNode?[] values = [null, true, 0, -1, "text", "", new JsonArray(), new JsonObject(), new JsonArray(1, "two", null), 1.5e300];
        var replacement = values[random.Next(values.Length)];
        var path = target.GetPath();
        Replace(target, replacement);

        return $"{path} replaced by {replacement?.ToJsonString() ?? "null"}";
    }

    /// <summary>Replaces one number anywhere in <paramref name="tree"/> by an extreme one; answers what was done.</summary>
    public static string ReplaceNumber(Random random, JsonNode tree)
    {
        var numbers = Nodes(tree).OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.Number && v.Parent is not null).ToList();
        if (numbers.Count == 0)
        {
            return ReplaceWithWrongType(random, tree);
        }

        var target = random.Pick(numbers);
        string[] values = ["1e308", "-1e308", "1e39", "-1e39", "2147483648", "-2147483649", "9223372036854775808", "-1", "-1000000", "0", "1e-320", "4.9e-324", "123456789012345678901234567890"];
        var text = values[random.Next(values.Length)];
        var replacement = JsonNode.Parse(text);
        var path = target.GetPath();
        Replace(target, replacement);

        return $"{path} set to {text}";
    }

    /// <summary>Every node of the tree below <paramref name="root"/>, itself first, in document order.</summary>
    public static IEnumerable<JsonNode> Nodes(JsonNode root)
    {
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            IEnumerable<JsonNode?> children = node switch
            {
                JsonObject o => o.Select(p => p.Value),
                JsonArray a => a,
                _ => [],
            };
            foreach (var child in children.Reverse())
            {
                if (child is not null)
                {
                    stack.Push(child);
                }
            }
        }
    }

    private static void Replace(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject owner:
                owner[target.GetPropertyName()] = replacement;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = replacement;
                break;
        }
    }
}
