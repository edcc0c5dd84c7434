/*
 * Walks through the books listed in the sample library's catalogue, page by page, in a reader
 * session on the real assets. One test compares what the loader built with the book's own records;
 * the other lights the words and looks for overlaps. Both take their cases from Books, and both
 * must put the selection into ShelfManager's static fields before calling Open.
 */
using System.Text.Json;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.TestSupport.Reader;

namespace Pageweaver.Tests.Story;

public sealed class SampleLibraryTests
{
    private static readonly string StreamingAssets = SampleLibrary.StreamingAssets;

    /// <summary>
    /// Makes one case per title translation, so a book with two translations gives two cases with
    /// the same bundle name and different file names.
    /// </summary>
    public static TheoryData<string, string> Books()
    {
        var books = new TheoryData<string, string>();
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(StreamingAssets, "catalogue.json")));
        foreach (var book in catalogue.RootElement.EnumerateArray())
        {
            foreach (var title in book.GetProperty("BookTitleTranslations").EnumerateArray())
            {
                books.Add(book.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!);
            }
        }

        return books;
    }

    [Theory]
    [MemberData(nameof(Books))]
    public void Every_page_of_every_shipped_book_is_assembled_with_its_pictures_and_words(string bundle, string fileName)
    {
        // Created unopened, because the choice of book below has to be in place when Open loads
        // it.
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        for (int page = 0; page < pages.Length; page++)
        {
            Assert.Equal(page, LoadAssetFromJSON.pageNumber);
            Assert.Equal(pages[page].gameObjects?.Length ?? 0, session.Loader.tinkerGraphicObjects.Count);
            Assert.All(session.Loader.tinkerGraphicObjects, g => Assert.NotNull(g.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite));
            // Splitting on a single space keeps empty entries, so "a  b" counts as three words,
            // just as the loader makes them. A page without texts expects none.
            Assert.Equal(pages[page].texts?.Sum(t => t.text.Split(' ').Length) ?? 0, session.Words.Count);
            // On the last page this call changes nothing, and the loop ends before the page number
            // is compared again.
            session.Loader.LoadNextPage();
            session.Step();
        }

        Assert.Empty(session.Errors);
    }

    [Theory]
    [MemberData(nameof(Books))]
    public void On_every_page_of_every_shipped_book_a_lit_word_at_its_peak_keeps_clear_of_every_other_word(string bundle, string fileName)
    {
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var collisions = new List<string>();
        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        for (int page = 0; page < pages.Length; page++)
        {
            // AddRange runs the query at once, while this page's words still exist. Collisions are
            // gathered over the whole book, so one failure lists them with their pages.
            collisions.AddRange(LitWordPeaks.Collisions(session.Loader.tinkerTextObjects, session.Step).Select(c => $"page {page}: {c}"));
            session.Loader.LoadNextPage();
            session.Step();
        }

        Assert.True(collisions.Count == 0, string.Join("\n", collisions));
    }
}
