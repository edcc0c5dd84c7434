using Pageweaver.Forge.PictureBooks;

namespace Pageweaver.Forge.Epub;

/// <summary>One page of the imported book before it is written: where it comes from and how its picture and its timed words are laid out.</summary>
/// <param name="Source">The content document's path in the EPUB.</param>
/// <param name="Layout">The page as laid out: its picture (keyed by its path in the EPUB), where it is drawn, and its lines.</param>
/// <param name="Wordless">Stretches of the recording that read no words (a picture's), each with the number of the page's word it comes before.</param>
internal sealed record PagePlan(string Source, LaidOutPage<OverlayWord> Layout, IReadOnlyList<(int BeforeWord, OverlayWord Stretch)> Wordless)
{
    /// <summary>A page whose recording reads only its words.</summary>
    public PagePlan(string source, LaidOutPage<OverlayWord> layout)
        : this(source, layout, [])
    {
    }

    /// <summary>The page picture's path in the EPUB, or null.</summary>
    public string? Picture => Layout.Picture?.Key;

    /// <summary>The page's lines (each a stanza), top to bottom.</summary>
    public IReadOnlyList<IReadOnlyList<OverlayWord>> Lines => [.. Layout.Lines.Select(line => line.Words)];

    /// <summary>For each line, the number of the text element it comes from in its spread (a synthetic voice reads each text element in one go).</summary>
    public IReadOnlyList<int> LineTexts => [.. Layout.Lines.Select(line => line.Paragraph)];
}
