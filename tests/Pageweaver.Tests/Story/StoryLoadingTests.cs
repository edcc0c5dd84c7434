/*
 * Checks the path from a selected book to an assembled page: opening the asset bundle, reading the
 * story document, adding the scene manager and running the page's steps in order. The selection
 * and the open bundle live in static members of ShelfManager, and the parsed document and page
 * state in static members of LoadAssetFromJSON, so tests set or read them there. Most failures are
 * expected to be logged rather than thrown, so the session's error list, often including its
 * order, is what the tests compare. Some tests destroy objects or withhold files between page
 * loads to reach a single failing step.
 */
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.TestSupport;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class StoryLoadingTests
{
    [Fact]
    public void Opening_a_book_opens_its_bundle_reads_its_document_and_carries_its_id()
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["the cat"])], id: 42)));

        // The whole list of information messages is compared, so opening a book may log this one
        // line and nothing more at that level.
        Assert.Equal(["Book asset bundle is not loaded, attempting to load it..."], session.Log.At(LogLevel.Information));
        Assert.Equal(ReaderSession.BundleName, ShelfManager.LoadedAssetBundle!.Name);
        Assert.Equal(42, LoadAssetFromJSON.storyBookJson!.id);
        // The tap follows the id to its use: the 42 in the document must come out as APP_ID in the
        // touch event.
        session.Tap("Text_cat");
        var touch = session.Analytics.Events.Single(e => e.Name == "IN_APP_TOUCH");
        Assert.Equal(42, touch.Parameters.First(p => p.Name == "APP_ID").IntegerValue);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void An_open_bundle_of_the_selected_book_is_used_again_and_another_books_bundle_is_replaced()
    {
        using var session = new ReaderSession(Pages(1));
        var first = ShelfManager.LoadedAssetBundle!;

        session.World.Scenes.LoadScene(Scenes.BookScene.Name);
        Assert.Same(first, ShelfManager.LoadedAssetBundle);
        // The scene has been loaded twice by now but the attempt is logged once, which shows that
        // the second load did not open the bundle again.
        Assert.Single(session.Log.At(LogLevel.Information), m => m.StartsWith("Book asset bundle", StringComparison.Ordinal));

        var otherBook = Pages(2);
        // The other book is written to the folder the loader searches, under the name that is then
        // selected; it must exist before the scene is loaded.
        otherBook.Bundle.WriteFolder(Path.Combine(session.World.Paths.StreamingAssetsFolder, "AssetBundles", "otherbook"));
        ShelfManager.SelectedBookAssetBundle = "otherbook";
        session.World.Scenes.LoadScene(Scenes.BookScene.Name);

        // Replacing a bundle also ends the old one. The differing page count, 2 instead of 1,
        // shows that the document was read again from the new bundle.
        Assert.False(first.IsAlive());
        Assert.Equal("otherbook", ShelfManager.LoadedAssetBundle!.Name);
        Assert.Equal(2, session.Loader.noOfPages);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Each row holds the selected bundle, the selected file name and the start of the first error.
    /// Only the start is given because some messages go on with text that depends on the machine,
    /// such as a folder path. The last three rows open the real bundle and fail later, on a file
    /// name that is null, empty or not in the bundle.
    /// </summary>
    public static TheoryData<string?, string?, string> OpeningFailures => new()
    {
        { "missingbundle", FileName, "Failed to load \"missingbundle\" asset bundle! Message: Asset bundle \"missingbundle\" was not found at " },
        { "../testbook", FileName, "Failed to load \"../testbook\" asset bundle! Message: Asset bundle \"../testbook\" cannot be opened: a bundle is named by one file or folder name in the AssetBundles folder." },
        { ReaderSession.BundleName, null, "ShelfManager's selected book is not set. " },
        { ReaderSession.BundleName, "", "ShelfManager's selected book is not set. " },
        { ReaderSession.BundleName, "OtherBook", "Unable to load selected book Json file and load the story data." },
    };

    [Theory]
    [MemberData(nameof(OpeningFailures))]
    public void A_book_that_cannot_be_opened_is_reported_and_shows_nothing(string? bundle, string? fileName, string error)
    {
        using var session = new ReaderSession(Pages(2), open: false);
        // The selection is overwritten after the session is built and before Open, because opening
        // is when it is read.
        ShelfManager.SelectedBookAssetBundle = bundle;
        ShelfManager.SelectedBookFileName = fileName;

        session.Open();

        Assert.StartsWith(error, session.Errors[0]);
        Assert.Null(LoadAssetFromJSON.storyBookJson);
        Assert.Empty(session.Loader.tinkerTextObjects);
        Assert.Null(session.World.Find("SceneManager0"));
        // This error follows from the first one: without a document the loader's enable step has
        // no text start or font size to take.
        Assert.Contains("Unable to set startingY and fontSize variables due to StoryBookJson being null", session.Errors);
    }

    /// <summary>
    /// The rows fail at different stages: JSON that breaks off, an empty document, and one that
    /// parses but has no page 0 to go to.
    /// </summary>
    [Theory]
    [InlineData("{\"pages\": [", "Unable to load page. Error message: ")]
    [InlineData("", "Unable to load page. Error message: The story document testbook.json is empty.")]
    [InlineData("{\"pages\": []}", "You tried to navigate to page 0 which doesn't exist in this book.")]
    public void A_document_that_cannot_be_read_or_has_no_pages_is_reported(string json, string error)
    {
        // The string is used as the whole document, without the Document helper, so that it can be
        // malformed.
        using var session = new ReaderSession(new FixtureBook(json));

        Assert.StartsWith(error, session.Errors[0]);
        Assert.Empty(session.Loader.tinkerTextObjects);
        Assert.Null(session.World.Find("SceneManager0"));
    }

    [Fact]
    public void The_text_start_and_font_size_are_taken_when_the_loader_is_first_enabled()
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["a"])], textStartY: 310, fontSize: 52)));

        Assert.Equal(52, session.Loader.fontSize);
        // Laying out the stanza moves startingY down and startingX to the left; the full 310 and
        // the 0 show that the enable step ran after the layout and set both.
        Assert.Equal(310, LoadAssetFromJSON.startingY);
        Assert.Equal(0, LoadAssetFromJSON.startingX);
    }

    /// <summary>
    /// A script name must lead to a type that derives from GSManager. An empty name finds nothing
    /// and gets its own message, while a story component and a .NET class are both turned down for
    /// their base type. The full error list is given, so a rejected script may cause no second
    /// error.
    /// </summary>
    public static TheoryData<string, string[]> ScriptFailures => new()
    {
        { "", ["Unable to add Script:  to the scene."] },
        { "GTinkerText", ["Scene script type: GTinkerText does not inherit GSManager. Not adding it to scene manager"] },
        { "System.IO.File", ["Scene script type: System.IO.File does not inherit GSManager. Not adding it to scene manager"] },
    };

    [Theory]
    [MemberData(nameof(ScriptFailures))]
    public void A_page_without_a_valid_script_is_reported_and_assembled_without_a_scene_manager(string script, string[] errors)
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(script, texts: ["the cat"], graphics: [Graphic("Cat", "cat")])])).Picture("cat"));

        Assert.Equal(errors, session.Errors);
        Assert.Null(session.World.Find("SceneManager0"));
        Assert.Equal(["Text_the", "Text_cat"], session.Words);
        // Graphics are still made when the script is rejected, but they have no scene manager to
        // refer to.
        Assert.Null(session.Object("Cat").GetComponent<GTinkerGraphic>()!.sceneManager);
        // The static field takes the script name as written in the document, even when it is
        // rejected.
        Assert.Equal(script, LoadAssetFromJSON.sceneScript);
    }

    [Fact]
    public void The_scene_manager_is_wired_to_the_canvas_the_arrows_the_stanza_manager_and_the_dispatcher()
    {
        using var session = new ReaderSession(Pages(3));
        // Moving on to page 1 shows that the wiring is done for later pages too, and that the page
        // number is part of the object's name.
        session.Loader.LoadNextPage();

        var manager = session.SceneManager!;
        var canvas = session.Object("Canvas");
        Assert.Equal("SceneManager1", manager.SceneObject.Name);
        Assert.Same(canvas, manager.SceneObject.Parent);
        Assert.Same(canvas.GetComponent<Platform.Rendering.Canvas>(), manager.myCanvas);
        Assert.Same(session.LeftArrow, manager.Lbutton);
        Assert.Same(session.RightArrow, manager.Rbutton);
        var stanzaManager = canvas.GetComponent<GStanzaManager>()!;
        Assert.Same(stanzaManager, manager.stanzaManager);
        // The links run both ways: the scene manager knows the stanza manager and the dispatcher,
        // and each of them must point to the current page's scene manager.
        Assert.Same(manager, stanzaManager.sceneManager);
        Assert.Same(GGameManager.Instance, manager.gameManager);
        Assert.Same(manager, GGameManager.Instance!.sceneManager);
    }

    [Fact]
    public void A_scene_manager_step_that_fails_on_the_stanza_manager_or_the_dispatcher_is_reported_and_the_page_still_assembled()
    {
        using var session = new ReaderSession(Pages(3));
        var dispatcher = GGameManager.Instance!;
        // The first page's scene manager is kept here, before later loads replace it, so that its
        // destruction can be checked at the end.
        var oldManager = dispatcher.sceneManager;

        // The object must be gone at once, as LoadPage looks it up in the same step.
        session.World.DestroyImmediate(session.Object("GameManager"));
        session.Loader.LoadPage(1, null);
        Assert.Equal("Unable to find \"GameManager\" game object in scene while adding a scene script", Assert.Single(session.Errors));
        // The missing dispatcher does not stop the stanza manager from being wired or the words
        // from being made.
        Assert.NotNull(session.SceneManager!.stanzaManager);
        Assert.Null(session.SceneManager.gameManager);
        Assert.Equal(["Text_page1"], session.Words);

        session.World.DestroyImmediate(session.Object("Canvas").GetComponent<GStanzaManager>());
        session.Loader.LoadPage(2, null);
        // The error from page 1 is still in the list, so only the last entry is compared.
        Assert.Equal("Unable to get Stanza Manager component from Canvas", session.Errors[^1]);
        Assert.Null(session.SceneManager!.stanzaManager);
        Assert.False(oldManager.IsAlive());
    }

    /// <summary>
    /// The object is found here but lacks its component, which must give a different message from
    /// the one for a missing object.
    /// </summary>
    [Fact]
    public void A_game_manager_object_without_a_dispatcher_is_reported()
    {
        using var session = new ReaderSession(Pages(2));
        session.World.DestroyImmediate(session.Object("GameManager").GetComponent<GGameManager>());

        session.Loader.LoadNextPage();

        Assert.Equal("Unable to get \"GGameManager\" component from game manager object while adding a scene script", Assert.Single(session.Errors));
    }

    [Fact]
    public void A_page_is_assembled_in_its_fixed_order()
    {
        // Without app resources the stanzas cannot be made, so every step that runs leaves its mark in the log.
        var noResources = Path.Combine(Path.GetTempPath(), "pageweaver-no-resources-" + Guid.NewGuid().ToString("N"));
        using var session = new ReaderSession(
            new FixtureBook(Document(["{\"script\": \"\", \"texts\": [{\"text\": \"a\"}]}", "{\"script\": \"GSManager\", \"texts\": [{\"text\": \"b\"}]}"])),
            resourcesFolder: noResources);

        // The order shown is script, graphics, then stanzas. Only the first four errors are
        // compared, as opening a book can log more after them.
        Assert.Equal(
            [
                "Unable to add Script:  to the scene.",
                "GameObjects reference is null on page: 0",
                "Unable to load StanzaObject",
                "Unable to create stanza object",
            ],
            session.Errors.Take(4));

        // Clearing the log lets the errors of page 1 be compared as a complete list. Its script is
        // valid, so the list starts with the graphics and goes on to triggers and timestamps.
        session.Log.Clear();
        session.Loader.LoadNextPage();

        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.NotNull(session.SceneManager);
        Assert.Equal(
            [
                "GameObjects reference is null on page: 1",
                "Unable to load StanzaObject",
                "Unable to create stanza object",
                "Page triggers object is null, not loading any triggers",
                "Page Timestamps object is null while trying to load audio for TextObjects",
            ],
            session.Errors);
        // The clock can be compared exactly because nothing steps the session between loading the
        // page and this check.
        Assert.Equal(session.World.Clock.LocalNow, session.Loader.inTime);
    }

    [Fact]
    public void The_books_bundle_is_opened_when_no_bundle_is_open_and_the_bundles_first_scene_is_loaded_otherwise()
    {
        using var session = new ReaderSession(Pages(1));
        var loader = session.Loader;
        // Unloading the book's bundle leaves none open, which sends LoadScene down the branch that
        // opens "books". That bundle does not exist yet, so the first call can only report the
        // failure.
        ShelfManager.LoadedAssetBundle!.Unload(true);

        loader.LoadScene();
        Assert.Equal("Failed to load AssetBundle!", session.Errors[^1]);

        var books = new TestBundle().Scene(ReaderSession.ShelfScene);
        books.WriteFolder(Path.Combine(session.World.Paths.StreamingAssetsFolder, "AssetBundles", "books"));
        loader.LoadScene();
        Assert.Equal("books", ShelfManager.LoadedAssetBundle!.Name);
        // Opening the bundle and loading its scene take two separate calls: after this one the
        // book scene is still active, and the next call finds a bundle open and loads its first
        // scene.
        Assert.Equal(Scenes.BookScene.Name, session.World.Scenes.ActiveSceneName);

        loader.LoadScene();
        // The steps give the scene load frames to finish before the active scene is read.
        session.Step(3);
        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
    }
}
