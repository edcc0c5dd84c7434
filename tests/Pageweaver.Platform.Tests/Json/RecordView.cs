using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Pageweaver.Platform.Tests.Json;

/// <summary>Shows one value of a record tree as compact JSON, addressed by a path such as "pages[1].texts[0].Data",
/// <summary>so that a table row can state what a read must have produced.</summary></summary>
public static partial class RecordView
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string At(object? record, string path)
    {
        var node = JsonSerializer.SerializeToNode(record, Options);
        foreach (Match step in Step().Matches(path))
        {
            if (step.Groups[1].Success)
            {
                node = node!.AsObject().TryGetPropertyValue(step.Groups[1].Value, out var member)
                    ? member
                    : throw new KeyNotFoundException($"The record has no field {step.Groups[1].Value} on the path {path}.");
            }
            else
            {
                node = node!.AsArray()[int.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture)];
            }
        }

        return node?.ToJsonString(Options) ?? "null";
    }

    [GeneratedRegex(@"(\w+)|\[(\d+)\]")]
    private static partial Regex Step();
}
