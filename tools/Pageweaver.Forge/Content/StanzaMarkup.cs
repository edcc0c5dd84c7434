using System.Text;
using System.Text.RegularExpressions;

namespace Pageweaver.Forge.Content;

/// <summary>
/// Reads a stanza's markup: words separated by single spaces, where a word written
/// <c>[word](Picture)</c> is linked to a picture, <c>[word](Picture, star)</c> is also a star word and
/// <c>[word](Picture, both)</c> is linked both ways.
/// </summary>
internal static partial class StanzaMarkup
{
    /// <summary>Splits marked-up text into its words, in reading order.</summary>
    /// <exception cref="ContentException">The markup is malformed, or the text has empty words.</exception>
    public static IReadOnlyList<MarkedWord> Parse(string markup)
    {
        var plain = new StringBuilder();
        var links = new Dictionary<int, (string Picture, bool Star, bool Both)>();
        var last = 0;
        foreach (Match match in LinkPattern().Matches(markup))
        {
            plain.Append(markup, last, match.Index - last);
            var wordNumber = plain.ToString().Count(ch => ch == ' ');
            if (plain.Length > 0 && plain[^1] != ' ')
                throw new ContentException($"A linked word must stand alone: \"{match.Value}\" in \"{markup}\".");
            links[wordNumber] = ReadLink(match.Groups["link"].Value, markup);
            plain.Append(match.Groups["word"].Value);
            last = match.Index + match.Length;
        }
        plain.Append(markup, last, markup.Length - last);
        var text = plain.ToString();
        if (text.Contains('[') || text.Contains(']'))
            throw new ContentException($"Unreadable link markup in \"{markup}\".");
        var words = text.Split(' ');
        if (words.Any(word => word.Length == 0))
            throw new ContentException($"A stanza has words separated by single spaces, with none at either end: \"{markup}\".");
        return words.Select((word, index) => links.TryGetValue(index, out var link)
                ? new MarkedWord(word, link.Picture, link.Star, link.Both)
                : new MarkedWord(word, null, false, false))
            .ToList();
    }

    /// <summary>The stanza's text as the reader shows it, without markup.</summary>
    public static string Plain(IReadOnlyList<MarkedWord> words) => string.Join(' ', words.Select(word => word.Text));

    private static (string Picture, bool Star, bool Both) ReadLink(string link, string markup)
    {
        var parts = link.Split(',', StringSplitOptions.TrimEntries);
        if (parts[0].Length == 0)
            throw new ContentException($"A link names no picture in \"{markup}\".");
        var star = false;
        var both = false;
        foreach (var option in parts.Skip(1))
        {
            switch (option)
            {
                case "star": star = true; break;
                case "both": both = true; break;
                default: throw new ContentException($"Unknown link option \"{option}\" in \"{markup}\" (use star or both).");
            }
        }
        return (parts[0], star, both);
    }

    [GeneratedRegex(@"\[(?<word>[^\[\]\s]+)\]\((?<link>[^()]*)\)")]
    private static partial Regex LinkPattern();
}
