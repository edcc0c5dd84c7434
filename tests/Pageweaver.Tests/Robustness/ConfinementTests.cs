/*
 * Gives the reader book data that points outside its book or past its limits, then checks the
 * loaded document, the bundle, the words on the page and the logged errors. Tests that must plant
 * files or change the selection create a ReaderSession with open: false, prepare, and only then
 * call Open. The selected book and the loaded document are static members of ShelfManager and
 * LoadAssetFromJSON, so each test reads them while its own session is alive. Several cases put a
 * real file where the path would lead, so that a null result there means a refusal and not a
 * missing file.
 */
using System.Reflection;
using Pageweaver.Interaction;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;
using Pageweaver.Story;
using Pageweaver.StoryDocument;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Robustness;

/// <summary>Nothing in a book reaches outside it: files, classes and operations are reached only through the reader's own tables.</summary>
public sealed class ConfinementTests
{
    public static TheoryData<string> EscapingBundleNames()
    {
        // The process id, unlike a fresh Guid, gives the same path when the test body builds it
        // again to plant a book there, and keeps parallel test processes apart.
        var outside = Path.Combine(Path.GetTempPath(), "pageweaver-outside-" + Environment.ProcessId);
        return new TheoryData<string>
        {
            "../outside", "..\\outside", "AssetBundles/../../outside", "./../outside", outside, "C:\\outside", "C:outside", "C:/outside", "\\\\server\\outside",
        };
    }

    [Theory]
    [MemberData(nameof(EscapingBundleNames))]
    public void A_bundle_name_that_leaves_the_bundles_folder_never_opens_the_book_found_there(string bundleName)
    {
        using var session = new ReaderSession(null, open: false);
        var streaming = session.World.Paths.StreamingAssetsFolder;

        // A readable book waits wherever the name would lead if it were taken as a path.
        var book = Pages(1);
        var outside = Path.Combine(Path.GetTempPath(), "pageweaver-outside-" + Environment.ProcessId);
        // The planted places follow from how a name might be joined: "../outside" leads to the
        // streaming folder's own "outside" when taken from AssetBundles inside it, and to the one
        // beside it when taken from the streaming folder. The third place is the absolute path in
        // the list.
        foreach (var place in new[] { Path.Combine(streaming, "outside"), Path.Combine(Path.GetDirectoryName(streaming)!, "outside"), outside })
        {
            book.Bundle.WriteFolder(place);
        }

        try
        {
            ShelfManager.SelectedBookAssetBundle = bundleName;
            ShelfManager.SelectedBookFileName = FileName;
            session.Open();

            Assert.Null(LoadAssetFromJSON.storyBookJson);
            Assert.Null(ShelfManager.LoadedAssetBundle);
            // Only the start of the message is pinned, as the reason after the colon may differ
            // between a climbing, an absolute and a drive-letter name.
            Assert.StartsWith("Failed to load \"" + bundleName + "\" asset bundle! Message: Asset bundle \"" + bundleName + "\" cannot be opened: ", session.Errors[0]);
        }
        finally
        {
            // Runs after a failed assertion too, so the planted book does not stay in the temp
            // folder for the next case.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("../secret.json")]
    [InlineData("../../secret.json")]
    [InlineData("/etc/hostname")]
    [InlineData("C:\\secret.json")]
    [InlineData("stories/../../secret.json")]
    public void An_index_entry_whose_file_leaves_the_bundle_loads_nothing(string file)
    {
        var book = new FixtureBook(Document([Page(texts: ["cat"])]));

        // The entry carries no content of its own: the fixture writes nothing where the path points.
        book.Bundle.Asset("secret", "text", file);
        using var session = new ReaderSession(book, open: false);
        var bundleFolder = Path.Combine(session.World.Paths.StreamingAssetsFolder, "AssetBundles", ReaderSession.BundleName);
        // One level up is where "../secret.json" and "stories/../../secret.json" lead, and two
        // levels up is where "../../secret.json" leads, so these three cases have a real file to
        // find.
        File.WriteAllText(Path.Combine(bundleFolder, "..", "secret.json"), "outside");
        File.WriteAllText(Path.Combine(bundleFolder, "..", "..", "secret.json"), "outside");
        session.Open();

        // The bundle itself must have opened, and the page must still show its word: the bad entry
        // costs only its own asset.
        Assert.Null(ShelfManager.LoadedAssetBundle!.Load<Platform.Assets.TextAsset>("secret"));
        Assert.Equal(["Text_cat"], session.Words);
    }

    /// <summary>
    /// The planted secret.json is a parsable document with one page, so reading it would leave
    /// storyBookJson set. "stories/testbook" climbs nowhere and must fail all the same, because the
    /// selected name is looked up and not followed as a path.
    /// </summary>
    [Theory]
    [InlineData("../../stories/secret")]
    [InlineData("/etc/hostname")]
    [InlineData("stories/testbook")]
    public void A_selected_file_name_is_a_name_in_the_index_never_a_path(string fileName)
    {
        using var session = new ReaderSession(Pages(1), open: false);
        File.WriteAllText(Path.Combine(session.World.Paths.StreamingAssetsFolder, "AssetBundles", ReaderSession.BundleName, "..", "..", "secret.json"), "{\"pages\": [{\"script\": \"GSManager\"}]}");
        ShelfManager.SelectedBookFileName = fileName;
        session.Open();

        Assert.Null(LoadAssetFromJSON.storyBookJson);
        Assert.Equal("Unable to load selected book Json file and load the story data.", session.Errors[0]);
    }

    /// <summary>
    /// The match is exact: "gsmanager" fails on case, "GSManager " on its trailing space, and the
    /// namespace-qualified forms fail although they name a reader class. A refused script costs the
    /// page its scene manager and one error, while its text still loads.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Pageweaver.Interaction.GSManager")]
    [InlineData("Pageweaver.Interaction.GSManager, Pageweaver")]
    [InlineData("LoadAssetFromJSON")]
    [InlineData("GGameManager")]
    [InlineData("GStanzaManager")]
    [InlineData("gsmanager")]
    [InlineData("GSManager ")]
    [InlineData("../GSManager")]
    public void A_script_resolves_only_to_the_readers_own_scene_managers(string script)
    {
        using var session = new ReaderSession(new FixtureBook(Document([Page(script: script, texts: ["cat"])])));

        Assert.Null(SceneManagerRegistry.Resolve(script));
        Assert.Null(session.World.Find("SceneManager0"));
        Assert.Equal(["Scene script type: " + script + " does not inherit GSManager. Not adding it to scene manager"], session.Errors);
        Assert.Equal(["Text_cat"], session.Words);
    }

    [Fact]
    public void Delayed_calls_by_name_reach_no_operation_of_a_reader_component_that_is_not_marked_for_it()
    {
        // The second page gives a page turn somewhere to go, so one triggered by a delayed call
        // would show in the page number checked at the end.
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["cat dog"], graphics: [Graphic("Cat", "cat")]), Page(texts: ["end"])])).Picture("cat"));
        var components = session.World.AllObjects().SelectMany(o => o.GetComponents<Component>()).Where(c => c.GetType().Assembly == typeof(ReaderState).Assembly).ToList();
        // These two checks keep the assembly filter from passing the test with a list that lacks
        // the reader's main components.
        Assert.Contains(components, c => c is LoadAssetFromJSON);
        Assert.Contains(components, c => c is GTinkerText);

        var tried = 0;
        foreach (var component in components)
        {
            foreach (var method in UnmarkedOperations(component.GetType()))
            {
                // The count is taken anew before each call, so every refused name must add exactly
                // one warning of its own and leave nothing pending.
                var warnings = session.Log.At(LogLevel.Warning).Count;
                component.Invoke(method, 0);
                Assert.Equal(0, session.World.DelayedCalls.PendingCount);
                Assert.Equal(warnings + 1, session.Log.At(LogLevel.Warning).Count);
                tried++;
            }
        }

        // Lets time pass before the state is checked, so a call that had been scheduled after all
        // would have run by then.
        session.Step(2);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Equal(2, session.Words.Count);
        Assert.All(session.Loader.tinkerTextObjects, w => Assert.True(w.IsAlive()));
        Assert.True(tried > 20, "The reader's components have many operations that must stay out of reach.");
    }

    /// <summary>
    /// The brackets sit inside the root object, so 65 of them already nest 66 deep. The largest
    /// depth matters because a reader that recursed without a limit could overflow the stack, which
    /// .NET cannot catch.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(10_000)]
    [InlineData(500_000)]
    public void A_document_nested_past_the_depth_limit_is_refused_with_a_message(int depth)
    {
        var deep = new string('[', depth) + new string(']', depth);
        var json = "{\"id\": 1, \"pages\": " + deep + "}";

        // The record reader is checked alone first, where it throws; through a session the same
        // document must end as a logged error with no words built.
        Assert.Throws<RecordFormatException>(() => RecordReader.FromJson<StoryBookJson>(json));
        using var session = new ReaderSession(new FixtureBook(json));
        Assert.StartsWith("Unable to load page. Error message: ", session.Errors[0]);
        Assert.Empty(session.Loader.tinkerTextObjects);
    }

    [Fact]
    public void A_story_document_larger_than_a_bundle_file_may_be_is_refused_and_the_app_goes_on()
    {
        // 64 << 20 is 67,108,864, so the padding alone is one byte over 64 MiB. Trailing spaces
        // are valid JSON, which leaves size as the only ground for refusal.
        var padding = new string(' ', (64 << 20) + 1);
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: ["cat"])]) + padding));

        Assert.Null(LoadAssetFromJSON.storyBookJson);
        Assert.Contains("Unable to load selected book Json file and load the story data.", session.Errors);
        Assert.Contains(session.Errors, e => e.Contains("refused", StringComparison.Ordinal));
        session.PressBack();
    }

    /// <summary>
    /// Lists parameterless instance methods without InvokableAttribute, inherited ones such as
    /// ToString included. Looking up the attribute with inherit: true counts an override of a
    /// marked method as marked, and Distinct tries a name once per component even if a base class
    /// declares it too.
    /// </summary>
    private static IEnumerable<string> UnmarkedOperations(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.GetParameters().Length == 0 && !m.IsSpecialName && !m.IsGenericMethodDefinition && !m.IsDefined(typeof(InvokableAttribute), inherit: true))
            .Select(m => m.Name)
            .Distinct();
}
