using System.Text.Json.Nodes;

namespace Pageweaver.Forge.Shelf;

/// <summary>One book of the shelf catalogue, with the catalogue entry's fields.</summary>
/// <param name="Bundle">The book's bundle name in StreamingAssets/AssetBundles/.</param>
/// <param name="Covers">Each reader language's cover image, relative to StreamingAssets/.</param>
/// <param name="Documents">The story document's file name for each reading level and reader language.</param>
internal sealed record CatalogueEntry(
    string Bundle,
    IReadOnlyList<(int Language, string Cover)> Covers,
    IReadOnlyList<(int Level, int Language, string FileName)> Documents)
{
    /// <summary>The entry as the catalogue's JSON object.</summary>
    public JsonObject ToJson() => new()
    {
        ["BookAssetBundleName"] = Bundle,
        ["BookCover"] = new JsonArray([.. Covers.Select(c => (JsonNode)new JsonObject
        {
            ["BookLanguage"] = c.Language,
            ["BookCoverSprite"] = c.Cover,
        })]),
        ["BookTitleTranslations"] = new JsonArray([.. Documents.Select(d => (JsonNode)new JsonObject
        {
            ["BookLevel"] = d.Level,
            ["BookLanguage"] = d.Language,
            ["BookFileName"] = d.FileName,
        })]),
    };
}
