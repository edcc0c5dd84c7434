namespace Pageweaver.Forge.Epub;

/// <summary>One content document of the spine, in reading order.</summary>
/// <param name="Item">The document's manifest item.</param>
/// <param name="FixedLayout">True when the document is a pre-paginated (fixed-layout) page.</param>
internal sealed record SpineItem(ManifestItem Item, bool FixedLayout);
