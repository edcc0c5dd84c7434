namespace Pageweaver.Forge.Epub;

/// <summary>One page of the imported book before it is written: where it comes from, its picture and its lines of timed words.</summary>
/// <param name="Source">The content document's path in the EPUB.</param>
/// <param name="Picture">The page picture's path in the EPUB, or null.</param>
/// <param name="Lines">The page's lines (each a stanza), top to bottom.</param>
internal sealed record PagePlan(string Source, string? Picture, IReadOnlyList<IReadOnlyList<OverlayWord>> Lines);
