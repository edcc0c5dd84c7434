using System.Text;
using System.Text.RegularExpressions;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// What an EPUB import made and what it could not carry over, written beside the bundle for the teacher: the pages
/// made, the words whose timings were spread over a sentence or paragraph clip, the clip times cut to the audio that
/// is really there, the layout choices, the words whose characters the book's font cannot draw, and every script,
/// medium, file or text that was left out and why.
/// </summary>
internal sealed partial class ImportReport
{
    /// <summary>The longest line the report writes; longer ones are cut, so no line carries much of a file's content.</summary>
    public const int MaxLine = 300;

    private readonly List<string> summary = [];
    private readonly List<string> problems = [];
    private readonly List<string> made = [];
    private readonly List<string> spread = [];
    private readonly List<string> clamped = [];
    private readonly List<string> layout = [];
    private readonly List<string> notCarried = [];
    private readonly List<string> characters = [];

    /// <summary>The first lines: what a child will get, in plain words.</summary>
    public IReadOnlyList<string> Summary => summary;

    /// <summary>One line per problem a teacher should know of (what was repaired, what is missing), in plain words.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>One line per thing made: the book, each page, the cover, the catalogue entry.</summary>
    public IReadOnlyList<string> Made => made;

    /// <summary>One line per overlay clip whose time was spread over its words in proportion to their length.</summary>
    public IReadOnlyList<string> Spread => spread;

    /// <summary>One line per overlay clip or page whose times asked for more audio than there is, and where they were cut.</summary>
    public IReadOnlyList<string> Clamped => clamped;

    /// <summary>One line per layout choice the page size forced (a text split into lines, a text continued on further pages).</summary>
    public IReadOnlyList<string> Layout => layout;

    /// <summary>One line per thing of the book that is not carried over, with the reason.</summary>
    public IReadOnlyList<string> NotCarriedOver => notCarried;

    /// <summary>One line per word with characters the book's font cannot draw (drawn in the fallback font, or by no font), or that reads right to left, with its page.</summary>
    public IReadOnlyList<string> Characters => characters;

    /// <summary>Adds a line to what a child will get.</summary>
    public void AddSummary(string line) => summary.Add(Clean(line));

    /// <summary>Notes a problem; the same line is kept once.</summary>
    public void AddProblem(string line)
    {
        line = Clean(line);
        if (!problems.Contains(line, StringComparer.Ordinal))
            problems.Add(line);
    }

    /// <summary>Notes a word whose characters need more than the book's font.</summary>
    public void AddCharacters(string line) => characters.Add(Clean(line));

    /// <summary>Notes something made.</summary>
    public void AddMade(string line) => made.Add(Clean(line));

    /// <summary>Notes a clip whose time was spread over its words.</summary>
    public void AddSpread(string line) => spread.Add(Clean(line));

    /// <summary>Notes clip times cut to the real audio.</summary>
    public void AddClamped(string line) => clamped.Add(Clean(line));

    /// <summary>Notes a layout choice.</summary>
    public void AddLayout(string line) => layout.Add(Clean(line));

    /// <summary>Notes something not carried over; the same line is kept once.</summary>
    public void AddNotCarried(string line)
    {
        line = Clean(line);
        if (!notCarried.Contains(line, StringComparer.Ordinal))
            notCarried.Add(line);
    }

    /// <summary>The report as text: what a child will get, the problems, then one section per kind of detail.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        foreach (var line in summary)
            text.Append(line).Append('\n');
        if (summary.Count > 0)
            text.Append('\n');
        Section(text, "Problems", problems);
        Section(text, "Made", made);
        Section(text, "Timings spread over a sentence or paragraph clip, in proportion to the words' length (not word-exact)", spread);
        Section(text, "Clip times cut to the audio's real length", clamped);
        Section(text, "Layout", layout);
        Section(text, "Characters the book's font cannot draw, and words that read right to left", characters);
        Section(text, "Not carried over", notCarried);
        return text.ToString();
    }

    /// <summary>A line as the report keeps it: a picture or file written into the book as a data: URI is named, not copied, and the line is at most <see cref="MaxLine"/> characters.</summary>
    public static string Clean(string line)
    {
        var named = DataUriPattern().Replace(line, match => $"data:... ({match.Length} characters of a file written into the book)");
        return named.Length <= MaxLine ? named : named[..(MaxLine - 3)] + "...";
    }

    [GeneratedRegex(@"data:[^\s""'()<>]{8,}", RegexOptions.IgnoreCase)]
    private static partial Regex DataUriPattern();

    private static void Section(StringBuilder text, string title, List<string> lines)
    {
        text.Append(title).Append(':').Append('\n');
        if (lines.Count == 0)
            text.Append("  (none)\n");
        foreach (var line in lines)
            text.Append("  - ").Append(line).Append('\n');
        text.Append('\n');
    }
}
