using System.Text;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// What an EPUB import made and what it could not carry over, written beside the bundle for the teacher: the pages
/// made, the words whose timings were spread over a sentence or paragraph clip, the clip times cut to the audio that
/// is really there, the layout choices, the words whose characters the book's font cannot draw, and every script,
/// medium, file or text that was left out and why.
/// </summary>
internal sealed class ImportReport
{
    private readonly List<string> made = [];
    private readonly List<string> spread = [];
    private readonly List<string> clamped = [];
    private readonly List<string> layout = [];
    private readonly List<string> notCarried = [];
    private readonly List<string> characters = [];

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

    /// <summary>Notes a word whose characters need more than the book's font.</summary>
    public void AddCharacters(string line) => characters.Add(line);

    /// <summary>Notes something made.</summary>
    public void AddMade(string line) => made.Add(line);

    /// <summary>Notes a clip whose time was spread over its words.</summary>
    public void AddSpread(string line) => spread.Add(line);

    /// <summary>Notes clip times cut to the real audio.</summary>
    public void AddClamped(string line) => clamped.Add(line);

    /// <summary>Notes a layout choice.</summary>
    public void AddLayout(string line) => layout.Add(line);

    /// <summary>Notes something not carried over; the same line is kept once.</summary>
    public void AddNotCarried(string line)
    {
        if (!notCarried.Contains(line, StringComparer.Ordinal))
            notCarried.Add(line);
    }

    /// <summary>The report as text, one section per kind of line.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        Section(text, "Made", made);
        Section(text, "Timings spread over a sentence or paragraph clip, in proportion to the words' length (not word-exact)", spread);
        Section(text, "Clip times cut to the audio's real length", clamped);
        Section(text, "Layout", layout);
        Section(text, "Characters the book's font cannot draw, and words that read right to left", characters);
        Section(text, "Not carried over", notCarried);
        return text.ToString();
    }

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
