namespace Pageweaver.Forge.Epub;

/// <summary>A file of the EPUB container named by a reference, and the part of it the reference points at.</summary>
/// <param name="Path">The file's normalised path inside the container, with '/' separators.</param>
/// <param name="Fragment">The element id after '#', or null when the reference names the whole file.</param>
internal sealed record EpubReference(string Path, string? Fragment);
