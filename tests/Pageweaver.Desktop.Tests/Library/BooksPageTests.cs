/*
 * Drives the shelf's book management the way a user would, with dropped paths and taps at screen
 * positions, then checks the page's fields, the files on disk and the logged touches. The
 * constructor copies the app's streaming assets into a temporary folder, so imports and deletions
 * touch the copy, and opens the settings page. Importing runs as a job: a test steps the host to
 * take in the drop, waits for the job, then steps again before reading results. The importer and
 * the reader's state are static, so they are set up before the host and cleared in Dispose.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Analytics;
using Pageweaver.Desktop.Library;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Settings;
using Pageweaver.Shelf;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Library;

/// <summary>
/// The settings page's "Add books" and "Remove books" on the headless host, with the app's own importer: a story folder
/// and a broken EPUB dropped on the window, the books listed with their switches, an added book deleted and a sample
/// book hidden and shown again.
/// </summary>
public sealed class BooksPageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pageweaver-books-page-").FullName;
    private readonly InMemoryAnalyticsClient analytics = new();
    private readonly HeadlessHost host;

    public BooksPageTests()
    {
        // Static state outlives a test, so whatever an earlier one left is cleared before this
        // one's client goes in.
        ReaderState.ResetAll();
        AnalyticsHelper.UseClient(analytics);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), StreamingAssets);
        var paths = new EnginePaths(Path.Combine(folder, "data"), StreamingAssets, Path.Combine(AppContext.BaseDirectory, "Resources"));
        Directory.CreateDirectory(paths.DataFolder);
        // The importer gets the same paths as the host, so an added book lands in the folder the
        // shelf reads.
        ShelfBooksPage.Importer = new ForgeBookImporter(paths);
        host = new HeadlessHost(ShelfScene.Register(BookScene.Register(new SceneRegistry())), paths);
        host.World.Scenes.LoadScene(ShelfScene.Name);
        host.Step();
        host.World.FindObjectOfType<ShelfSettingsPage>()!.Open();
        host.Step();
    }

    private string StreamingAssets => Path.Combine(folder, "StreamingAssets");

    /// <summary>
    /// Looked up at each use instead of being kept, so a test works with the object now in the
    /// scene.
    /// </summary>
    private ShelfBooksPage Books => host.World.FindObjectOfType<ShelfBooksPage>()!;

    private ShelfUI Shelf => host.World.FindObjectOfType<ShelfUI>()!;

    /// <summary>
    /// Touch labels in the order they were logged. Single throws if a touch event has no LABEL or
    /// more than one.
    /// </summary>
    private List<string?> Labels => [.. analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Select(e => e.Parameters.Single(p => p.Name == "LABEL").StringValue)];

    public void Dispose()
    {
        // The host goes first, while its folder still exists; the folder is deleted last.
        host.Dispose();
        ShelfBooksPage.Importer = null;
        ReaderState.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Books_dropped_on_the_open_add_panel_come_onto_the_shelf_and_one_that_cannot_is_named_with_its_reason()
    {
        var story = WriteStory("tale");
        var broken = Path.Combine(folder, "broken.epub");
        // An EPUB is a zip archive, so plain text under that extension makes the import fail.
        File.WriteAllText(broken, "not a zip at all");
        Tap("AddBooksButton");

        // Both drops come before one step and so end up in one job.
        host.Input.Drop(story);
        host.Input.Drop(broken);
        host.Step();
        Books.Job!.WaitUntilFinished();
        host.Step();

        // Done counts the failed book too, which is why it reaches 2 and the progress bar is full.
        Assert.Equal(2, Books.Job.Done);
        var results = Books.m_results!.Text;
        Assert.Contains("Added: tale (on the shelf as tale)", results);
        Assert.Contains("Not added: broken.epub: ", results);
        Assert.Equal(1f, Books.m_progressFill!.AnchorMax.X);
        Assert.Contains("tale", Bundles());
        // The sample books hold indexes 0 to 3, so the added one is at 4.
        Assert.Equal("Covers/tale_en.png", Shelf.m_bookCovers![4].m_bookCoverImage!.Sprite?.Name);
        Assert.Contains("Settings_AddBooks", Labels);
        Assert.Contains(ShelfBooksPage.AddedLabel("tale"), Labels);
        Assert.Contains(ShelfBooksPage.NotAddedLabel, Labels);
    }

    [Fact]
    public void Switching_off_an_added_book_deletes_it_and_a_sample_book_is_hidden_and_comes_back()
    {
        var story = WriteStory("tale");
        Tap("AddBooksButton");
        host.Input.Drop(story);
        host.Step();
        Books.Job!.WaitUntilFinished();
        host.Step();
        Tap("AddBooksClose");
        Tap("RemoveBooksButton");
        Assert.Equal("tale", Books.m_rows![4].Name.Text);
        Assert.Equal("differentplaces (sample)", Books.m_rows[0].Name.Text);

        Tap("RemoveBooksSwitch4");

        Assert.DoesNotContain("tale", Bundles());
        Assert.False(File.Exists(Path.Combine(StreamingAssets, "AssetBundles", "tale")));
        Assert.False(File.Exists(Path.Combine(StreamingAssets, "Covers", "tale_en.png")));
        // The row is switched off, not taken out of the list, so index 4 can still be read.
        Assert.False(Books.m_rows[4].Name.SceneObject.ActiveSelf);
        Assert.True(Shelf.m_bookCovers![4].IsEmpty);

        Tap("RemoveBooksSwitch0");

        // A sample book is hidden through a preference and its bundle stays on disk, which is what
        // lets the next tap on the same switch bring it back.
        Assert.Contains("differentplaces", HiddenBooks.In(host.World.Preferences));
        Assert.True(File.Exists(Path.Combine(StreamingAssets, "AssetBundles", "differentplaces")));
        Assert.DoesNotContain(0, Shelf.ShelfBooks);
        Assert.Same(Books.m_switchOffSprite, Books.m_rows[0].SwitchImage.Sprite);

        Tap("RemoveBooksSwitch0");

        Assert.Contains(0, Shelf.ShelfBooks);
        // SkipWhile drops the labels logged while adding, so the list must match exactly from the
        // opening of the remove panel on.
        Assert.Equal(
            [ShelfBooksPage.RemoveOpenLabel, ShelfBooksPage.RemovedLabel("tale"), ShelfBooksPage.HiddenLabel("differentplaces"), ShelfBooksPage.ShownLabel("differentplaces")],
            Labels.SkipWhile(label => label != ShelfBooksPage.RemoveOpenLabel));
    }

    [Fact]
    public void A_dropped_folder_with_no_book_becomes_the_books_folder_and_its_books_come_in_from_there()
    {
        var downloads = Path.Combine(folder, "downloads");
        Directory.CreateDirectory(downloads);
        Tap("AddBooksButton");

        // The folder is still empty at this point, so the drop finds no book to import and sets
        // the books folder instead.
        host.Input.Drop(downloads);
        host.Step();

        Assert.Equal(downloads, Books.BooksFolder);
        Assert.Equal("Books folder: " + downloads, Books.m_folderLabel!.Text);
        // WriteStory returns "stories/later", and its parent is what gets copied, so the book
        // arrives as "downloads/later".
        CopyFolder(Path.GetDirectoryName(WriteStory("later"))!, downloads);
        Tap("AddFromFolderButton");
        Books.Job!.WaitUntilFinished();
        host.Step();
        Assert.Contains("later", Bundles());
    }

    /// <summary>
    /// Taps the middle of a named object. Corners 0 and 2 are diagonal opposites, so their mean is
    /// the centre: (0, 0) and (100, 40) give (50, 20). An object that is not active is not found
    /// and throws, so a panel must be open before its buttons are tapped.
    /// </summary>
    private void Tap(string name)
    {
        var obj = host.World.Find(name) ?? throw new InvalidOperationException($"No active object is named {name}.");
        var corners = obj.RectTransform!.GetWorldCorners();
        var screen = Camera.Main!.WorldToScreenPoint((corners[0] + corners[2]) / 2f);
        host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// Reads the catalogue from disk on each call, so it shows what was saved and not what the page
    /// holds in memory.
    /// </summary>
    private List<string?> Bundles()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(StreamingAssets, "catalogue.json")));
        return [.. catalogue.RootElement.EnumerateArray().Select(book => book.GetProperty("BookAssetBundleName").GetString())];
    }

    /// <summary>A story folder of one short English page and its cover and page pictures.</summary>
    private string WriteStory(string name)
    {
        var story = Path.Combine(folder, "stories", name);
        Directory.CreateDirectory(story);
        // The tests rely on two names here: the folder's becomes the bundle name, and "en" returns
        // in the cover file, as in "tale_en.png".
        File.WriteAllText(Path.Combine(story, "en.md"), "# The cat\n\n##\nThe cat sat.\n\n##\n* License: [CC-BY]\n* Text: Amina Writer\n");
        File.WriteAllBytes(Path.Combine(story, "01.png"), TestPng.Solid(40, 30, 200, 90, 40));
        File.WriteAllBytes(Path.Combine(story, "02.png"), TestPng.Solid(40, 30, 40, 90, 200));
        return story;
    }

    /// <summary>
    /// Directories are made as files need them, so empty ones are not copied. File.Copy throws if
    /// the target file exists, so the destination must not hold the same files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
