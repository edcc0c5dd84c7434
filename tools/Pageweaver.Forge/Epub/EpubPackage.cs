namespace Pageweaver.Forge.Epub;

/// <summary>What the import reads of a package document: the book's metadata, its manifest and its spine.</summary>
/// <param name="Title">The first dc:title, or the container's name when there is none.</param>
/// <param name="Language">The first dc:language ("en" when there is none).</param>
/// <param name="Identifier">The package's unique identifier.</param>
/// <param name="Manifest">The manifest items by id.</param>
/// <param name="Spine">The linear spine items in reading order.</param>
/// <param name="CoverImage">The path of the item marked as the cover image, or null.</param>
/// <param name="Credits">The book's makers from its metadata, each with how the credits page names its role ("Written by"; empty for the rights).</param>
internal sealed record EpubPackage(
    string Title,
    string Language,
    string Identifier,
    IReadOnlyDictionary<string, ManifestItem> Manifest,
    IReadOnlyList<SpineItem> Spine,
    string? CoverImage,
    IReadOnlyList<(string Role, string Name)> Credits);
