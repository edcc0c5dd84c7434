/*
 * Opens every title listed in catalogue.json in a reader session, walks through its pages and
 * compares the objects on each page with the parsed book data. The titles come from the catalogue,
 * so a book added there is tested without a change here. Control passes through static state: the
 * ShelfManager selection must be set before the session opens, and LoadAssetFromJSON then holds
 * the parsed book and the current page number.
 */
using System.Text.Json;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Tests.Story;

public sealed class SampleLibraryTests
{
    /// <summary>
    /// Resolved once when the type is initialised, so both Books and the sessions can use it; a
    /// failed search therefore surfaces as a type initialisation error.
    /// </summary>
    private static readonly string StreamingAssets = FindStreamingAssets();

    // The page scripts of the end and colouring pages are not part of the reader yet.
    private static readonly string[] ScriptsStillToCome =
    [
        "Scene script type: EndPage does not inherit GSManager. Not adding it to scene manager",
        "Scene script type: CrayonColorManager does not inherit GSManager. Not adding it to scene manager",
    ];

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
        // Opening is held back with open: false because the book to load is chosen by the two
        // static fields set next.
        using var session = new ReaderSession(null, open: false, streamingAssetsFolder: StreamingAssets);
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        var pages = LoadAssetFromJSON.storyBookJson!.pages!;
        for (int page = 0; page < pages.Length; page++)
        {
            // Confirms that the reader kept pace with the loop; otherwise the counts below would
            // be compared with the wrong page.
            Assert.Equal(page, LoadAssetFromJSON.pageNumber);
            Assert.Equal(pages[page].gameObjects?.Length ?? 0, session.Loader.tinkerGraphicObjects.Count);
            Assert.All(session.Loader.tinkerGraphicObjects, g => Assert.NotNull(g.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite));
            // Splits at each single space, so "the cat" counts as 2 words, and two spaces in a row
            // would add an empty word to the expected count. A page without texts expects 0.
            Assert.Equal(pages[page].texts?.Sum(t => t.text.Split(' ').Length) ?? 0, session.Words.Count);
            // Also runs after the last page, so an error logged by moving past the end of the book
            // fails the test too.
            session.Loader.LoadNextPage();
            session.Step();
        }

        // Except removes the tolerated messages however often they occur, and does not require
        // them to occur.
        Assert.Empty(session.Errors.Except(ScriptsStillToCome));
    }

    private static string FindStreamingAssets()
    {
        // Climbs from the test output folder until a folder holds the solution file; Parent is
        // null at the drive's root, which ends the loop.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return Path.Combine(folder.FullName, "StreamingAssets");
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: Pageweaver.slnx was not found above " + AppContext.BaseDirectory);
    }
}
