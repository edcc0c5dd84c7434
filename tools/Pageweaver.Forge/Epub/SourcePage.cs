namespace Pageweaver.Forge.Epub;

/// <summary>One content document of the spine as the import reads it: its page picture and its narrated text.</summary>
/// <param name="Path">The document's path in the EPUB.</param>
/// <param name="Picture">The page picture's path in the EPUB (fixed-layout pages only), or null.</param>
/// <param name="Groups">The narrated words, one group per text element (the words of one sentence together).</param>
internal sealed record SourcePage(string Path, string? Picture, IReadOnlyList<IReadOnlyList<OverlayWord>> Groups);
