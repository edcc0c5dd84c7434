using System.Text.Json;
using Pageweaver.Forge.Shelf;

namespace Pageweaver.Forge.Tests.Shelf;

public sealed class CatalogueAppenderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CatalogueEntry entry = new("imported", [(0, "Covers/imported_en.png")], [(1, 0, "imported_EN")]);
    private readonly string bundle;
    private readonly string shelf;

    public CatalogueAppenderTests()
    {
        bundle = folder.Write("out/AssetBundles/imported", "zip bytes");
        folder.Write("out/Covers/imported_en.png", "png bytes");
        shelf = Path.Combine(folder.Path, "StreamingAssets");
    }

    public void Dispose() => folder.Dispose();

    private string Catalogue => Path.Combine(shelf, "catalogue.json");

    private List<string> Bundles() =>
        JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement.EnumerateArray().Select(e => e.GetProperty("BookAssetBundleName").GetString()!).ToList();

    [Fact]
    public void The_book_is_added_at_the_end_of_the_shelf_with_its_bundle_and_cover()
    {
        folder.Write("StreamingAssets/catalogue.json", """[ { "BookAssetBundleName": "mycolours", "BookCover": [], "BookTitleTranslations": [] } ]""");

        var index = CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out"));

        Assert.Equal(1, index);
        Assert.Equal(["mycolours", "imported"], Bundles());
        Assert.Equal("zip bytes", File.ReadAllText(Path.Combine(shelf, "AssetBundles", "imported")));
        Assert.Equal("png bytes", File.ReadAllText(Path.Combine(shelf, "Covers", "imported_en.png")));
        var added = JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement[1];
        Assert.Equal("imported_EN", added.GetProperty("BookTitleTranslations")[0].GetProperty("BookFileName").GetString());
    }

    [Fact]
    public void Adding_the_same_bundle_again_replaces_its_entry_in_place()
    {
        folder.Write("StreamingAssets/catalogue.json", """[ { "BookAssetBundleName": "imported" }, { "BookAssetBundleName": "mycolours" } ]""");

        var index = CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out"));

        Assert.Equal(0, index);
        Assert.Equal(["imported", "mycolours"], Bundles());
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement[0].GetProperty("BookCover").GetArrayLength());
    }

    [Fact]
    public void A_shelf_without_a_catalogue_gets_one_with_the_book()
    {
        Assert.Equal(0, CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));
        Assert.Equal(["imported"], Bundles());
    }

    [Theory]
    [InlineData("{ \"books\": [] }")]
    [InlineData("[ { \"BookAssetBundleName\": ")]
    public void A_catalogue_that_is_no_list_of_entries_is_refused_and_left_as_it_is(string text)
    {
        folder.Write("StreamingAssets/catalogue.json", text);

        Assert.Throws<IOException>(() => CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));
        Assert.Equal(text, File.ReadAllText(Catalogue));
        Assert.False(File.Exists(Path.Combine(shelf, "AssetBundles", "imported")));
    }
}
