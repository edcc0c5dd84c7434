namespace Pageweaver.Forge.Epub;

/// <summary>One item of the package's manifest.</summary>
/// <param name="Id">The item's id.</param>
/// <param name="Path">The file's path in the container, or null when its reference was refused.</param>
/// <param name="MediaType">The media type the manifest gives.</param>
/// <param name="Properties">The item's properties ("nav", "cover-image", "scripted", ...).</param>
/// <param name="MediaOverlay">The id of the item's media overlay, or null.</param>
internal sealed record ManifestItem(string Id, string? Path, string MediaType, IReadOnlySet<string> Properties, string? MediaOverlay);
