namespace Pageweaver.Forge.Epub;

/// <summary>One page of the imported book before it is written: where it comes from, its picture and its lines of timed words.</summary>
/// <param name="Source">The content document's path in the EPUB.</param>
/// <param name="Picture">The page picture's path in the EPUB, or null.</param>
/// <param name="Lines">The page's lines (each a stanza), top to bottom.</param>
/// <param name="LineTexts">For each line, the number of the text element it comes from in its document (a synthetic voice reads each text element in one go).</param>
internal sealed record PagePlan(string Source, string? Picture, IReadOnlyList<IReadOnlyList<OverlayWord>> Lines, IReadOnlyList<int> LineTexts);
