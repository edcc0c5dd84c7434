namespace Pageweaver.Forge.Epub;

/// <summary>A picture of a content document with the narrated text that goes with it, or a run of text with no picture.</summary>
/// <param name="Picture">The picture's path in the EPUB, or null.</param>
/// <param name="Groups">The narrated words, one group per text element (the words of one sentence together).</param>
internal sealed record SourceSpread(string? Picture, IReadOnlyList<IReadOnlyList<OverlayWord>> Groups);
