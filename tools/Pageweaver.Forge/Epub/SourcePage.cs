namespace Pageweaver.Forge.Epub;

/// <summary>One content document of the spine as the import reads it: its pictures, each with the narrated text that goes with it.</summary>
/// <param name="Path">The document's path in the EPUB.</param>
/// <param name="Spreads">The document's pictures in reading order, each with the text that follows it up to the next one; text before the first picture has none.</param>
internal sealed record SourcePage(string Path, IReadOnlyList<SourceSpread> Spreads);
