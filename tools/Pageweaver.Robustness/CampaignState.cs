using System.Text.Json;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Robustness;

/// <summary>
/// A campaign's progress, saved after every batch so that a long run stopped at any point resumes at the next
/// seed: the seed range, the counts per kind of damage, and the failing cases' lines.
/// </summary>
public sealed class CampaignState
{
    /// <summary>The first seed of the range.</summary>
    public int From { get; set; }

    /// <summary>One past the last seed of the range.</summary>
    public int To { get; set; }

    /// <summary>The next seed to run.</summary>
    public int Next { get; set; }

    /// <summary>Counts by kind of damage.</summary>
    public SortedDictionary<string, KindTally> Kinds { get; set; } = new(StringComparer.Ordinal);

    /// <summary>One line per failing case.</summary>
    public List<string> Failures { get; set; } = [];

    /// <summary>Seconds spent running cases, over all sessions of the campaign.</summary>
    public double Seconds { get; set; }

    /// <summary>Adds one case's outcome.</summary>
    public void Add(CaseResult result)
    {
        var name = result.Book.Kind.ToString();
        if (!Kinds.TryGetValue(name, out var tally))
        {
            Kinds[name] = tally = new KindTally();
        }

        tally.Cases++;
        tally.Passed += result.Passed ? 1 : 0;
        tally.Reported += result.Errors + result.Warnings > 0 ? 1 : 0;
        tally.Pages += result.Pages;
        tally.Taps += result.Taps;
        if (!result.Passed)
        {
            Failures.Add(result.ToString());
        }
    }

    /// <summary>Reads a saved state, or null when the file does not exist.</summary>
    public static CampaignState? Read(string path) =>
        File.Exists(path) ? JsonSerializer.Deserialize<CampaignState>(File.ReadAllText(path)) : null;

    /// <summary>Saves the state atomically, so a stopped run never leaves half a file.</summary>
    public void Write(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>The counts as a Markdown table, one row per kind and a total.</summary>
    public string ToMarkdown()
    {
        var lines = new List<string>
        {
            "| damage | cases | app coped | damage reported in the log | pages shown | taps |",
            "|---|---:|---:|---:|---:|---:|",
        };
        lines.AddRange(Kinds.Select(k => $"| {k.Key} | {k.Value.Cases} | {k.Value.Passed} | {k.Value.Reported} | {k.Value.Pages} | {k.Value.Taps} |"));
        var all = Kinds.Values;
        lines.Add($"| **all** | {all.Sum(t => t.Cases)} | {all.Sum(t => t.Passed)} | {all.Sum(t => t.Reported)} | {all.Sum(t => t.Pages)} | {all.Sum(t => t.Taps)} |");
        return string.Join('\n', lines);
    }
}
