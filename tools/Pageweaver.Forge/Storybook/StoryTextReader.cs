using System.Text.RegularExpressions;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Reads a story's Markdown text: the title on the first line (<c># Title</c>), a page per <c>##</c> section (its
/// paragraphs split at blank lines, a paragraph's lines joined with a space), and the closing list of facts
/// (<c>* Text: ...</c>, <c>* Illustration: ...</c>, <c>* License: [CC-BY]</c>).
/// </summary>
internal static partial class StoryTextReader
{
    /// <summary>The story's text in one language.</summary>
    /// <param name="language">The language's code, from the file's name.</param>
    /// <param name="markdown">The file's text.</param>
    /// <exception cref="InvalidDataException">The text has no title line or no page; the message says so in plain words.</exception>
    public static StoryText Read(string language, string markdown)
    {
        var lines = markdown.Replace("\r\n", "\n").Replace('\r', '\n').TrimStart('\uFEFF').Split('\n');
        var first = Array.FindIndex(lines, line => line.Trim().Length > 0);
        if (first < 0 || !lines[first].TrimStart().StartsWith("# ", StringComparison.Ordinal))
            throw new InvalidDataException("its first line is not a title (\"# Title\")");
        var title = Inline(lines[first].TrimStart()[2..]);
        var sections = new List<List<string>>();
        foreach (var line in lines.Skip(first + 1))
        {
            if (line.Trim() == "##")
                sections.Add([]);
            else if (sections.Count > 0)
                sections[^1].Add(line);
        }
        var facts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (sections.Count > 0 && IsFactList(sections[^1]))
        {
            foreach (var fact in sections[^1].Select(line => FactLine().Match(line)).Where(match => match.Success))
                facts.TryAdd(fact.Groups[1].Value.Trim(), fact.Groups[2].Value.Trim());
            sections.RemoveAt(sections.Count - 1);
        }
        if (sections.Count == 0)
            throw new InvalidDataException("it has no page (a line \"##\" starts each page)");
        var credits = new StoryCredits(
            Fact(facts, "Text"),
            Fact(facts, "Illustration"),
            Fact(facts, "Translation") ?? Fact(facts, "Translated By"),
            Licence(Fact(facts, "License") ?? Fact(facts, "Licence")));
        return new StoryText(language, title, [.. sections.Select(Paragraphs)], credits, Fact(facts, "Level"));
    }

    private static bool IsFactList(List<string> section)
    {
        var filled = section.Where(line => line.Trim().Length > 0).ToList();
        return filled.Count > 0 && filled.All(line => FactLine().IsMatch(line));
    }

    private static IReadOnlyList<string> Paragraphs(List<string> section)
    {
        var paragraphs = new List<string>();
        var words = new List<string>();
        foreach (var line in section.Append(""))
        {
            if (line.Trim().Length == 0)
            {
                if (words.Count > 0)
                    paragraphs.Add(Inline(string.Join(' ', words)));
                words.Clear();
            }
            else
                words.Add(line.Trim());
        }
        return paragraphs.Where(paragraph => paragraph.Length > 0).ToList();
    }

    // Markdown's emphasis marks and escapes are not part of the printed words.
    private static string Inline(string text) =>
        Spaces().Replace(Emphasis().Replace(text.Replace("\\", ""), "$2"), " ").Trim();

    private static string? Fact(Dictionary<string, string> facts, string key) =>
        facts.TryGetValue(key, out var value) && value.Length > 0 ? value : null;

    private static string? Licence(string? written) =>
        written is null ? null : written.Trim('[', ']', ' ').Replace('-', ' ');

    [GeneratedRegex(@"^\s*\*\s+([^:]+):(.*)$")]
    private static partial Regex FactLine();

    [GeneratedRegex(@"(\*\*|\*|__)(\S(?:.*?\S)?)\1")]
    private static partial Regex Emphasis();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
