/*
 * Compares three views of the sample library: the book sources, the catalogue and the built
 * bundles. The sources are read through BookSourceReader and give the expected order, the
 * catalogue must follow it, and each document the catalogue names must exist in its bundle in the
 * right language. A change to a source without rebuilding the shipped assets can therefore show up
 * here.
 */
using System.Text.Json;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Tests.Library;

public class CatalogueTests
{
    /// <summary>
    /// Reads the file anew on each call and leaves the document undisposed, since the returned
    /// element depends on it.
    /// </summary>
    private static JsonElement Catalogue() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.StreamingAssets, "catalogue.json"))).RootElement;

    [Fact]
    public void Every_book_source_can_be_built_and_the_shelf_holds_four_or_more()
    {
        // The reader receives a lookup of drawing keys, so the books are checked against the art
        // that exists; the catalogue test passes a lookup that accepts anything, as it compares
        // only the listing.
        var art = ArtCatalogue.All().Select(d => d.Key).ToHashSet();

        var books = BookSourceReader.ReadShelf(Repository.Content, art.Contains);

        Assert.True(books.Count >= 4);
        Assert.Contains(books, b => b.Bundle == "differentplaces");
        Assert.All(books, b => Assert.InRange(b.Pages.Count, 5, 8));
        // Keys are sorted first, so the order of the levels in a source does not matter, but a
        // missing or fourth level fails.
        Assert.All(books, b => Assert.Equal(["1", "2", "3"], b.Levels.Keys.Order()));
    }

    [Fact]
    public void The_catalogue_lists_the_shelf_in_order_with_a_cover_per_language_and_a_document_per_language_and_level()
    {
        var books = BookSourceReader.ReadShelf(Repository.Content, _ => true);
        var entries = Catalogue().EnumerateArray().ToList();

        // Compares sequences, so a swapped pair of books fails even when the sets agree.
        Assert.Equal(books.Select(b => b.Bundle), entries.Select(e => e.GetProperty("BookAssetBundleName").GetString()));
        foreach (var entry in entries)
        {
            var covers = entry.GetProperty("BookCover").EnumerateArray().ToList();
            Assert.Equal([0, 1], covers.Select(c => c.GetProperty("BookLanguage").GetInt32()));
            Assert.All(covers, c => Assert.True(File.Exists(Path.Combine(Repository.StreamingAssets, c.GetProperty("BookCoverSprite").GetString()!))));
            var titles = entry.GetProperty("BookTitleTranslations").EnumerateArray()
                .Select(t => (t.GetProperty("BookLevel").GetInt32(), t.GetProperty("BookLanguage").GetInt32())).Order();
            // Sorted by level, then by language, the pairs must match exactly: three levels in two
            // languages, with none missing and none twice.
            Assert.Equal([(1, 0), (1, 1), (2, 0), (2, 1), (3, 0), (3, 1)], titles);
        }
    }

    [Fact]
    public void Every_document_the_catalogue_names_is_in_its_bundle_under_its_lower_case_name()
    {
        foreach (var entry in Catalogue().EnumerateArray())
        {
            using var bundle = new ShippedBundle(entry.GetProperty("BookAssetBundleName").GetString()!);
            foreach (var title in entry.GetProperty("BookTitleTranslations").EnumerateArray())
            {
                // Lower-cased here because the bundle's index compares names with case, while the
                // catalogue may write them otherwise.
                var document = title.GetProperty("BookFileName").GetString()!.ToLowerInvariant() + ".json";
                Assert.True(bundle.Has(document, "text"), $"{bundle.Name} lacks {document}");
                var story = bundle.Story(document);
                // Language 0 stands for English and any other number is expected to be Swahili,
                // which holds for the codes 0 and 1 that the catalogue test admits.
                Assert.Equal(title.GetProperty("BookLanguage").GetInt32() == 0 ? "English" : "Swahili", story.language);
            }
        }
    }
}
