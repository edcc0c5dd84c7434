/*
 * Checks that files are confined by where their paths really lead once links are followed, not by
 * how the paths read. The constructor puts the outside files in place, and Lay then builds one
 * layout of links under a given root, so that the same layout is tried against the
 * streaming-assets reader and the bundle reader. Two further tests mark the limits of the rule:
 * links that stay inside must still read, and a bundle folder that is itself a link to the outside
 * must not open.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;

namespace Pageweaver.Platform.Tests.Storage;

/// <summary>
/// Layouts of links that lead a reference of a book (a bundle's "notes/x.txt", a cover of the streaming-assets folder)
/// to a file outside its folder. Each layout is laid out once under the streaming-assets folder and once in a folder
/// bundle inside it, and both readers must refuse it, naming the reference, without reading the outside file.
/// </summary>
public sealed class ConfinementByRealPathTests : IDisposable
{
    /// <summary>
    /// The same relative path serves as the streaming-assets reference and as the file of the
    /// bundle's asset "x", so one layout fits both roots.
    /// </summary>
    private const string Reference = "notes/x.txt";
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();

    public ConfinementByRealPathTests()
    {
        // "deep" stays empty; it exists so that a link to it followed by ".." arrives in
        // "outside", where secret.txt lies.
        Directory.CreateDirectory(temp["outside/deep"]);
        Directory.CreateDirectory(temp["outside/notes"]);
        File.WriteAllText(temp["outside/secret.txt"], "SECRET");
        File.WriteAllText(temp["outside/notes/x.txt"], "SECRET");
    }

    /// <summary>
    /// These texts are also the case labels in Lay, which has no default case: a text that differs
    /// there would lay no link at all, and the test would fail for want of a file.
    /// </summary>
    public static TheoryData<string> Layouts => new()
    {
        "the file is a link to an outside file",
        "the file is a relative link climbing out",
        "a folder on the way is a link to an outside folder",
        "a chain of links, each inside, ends outside",
        "a '..' after a folder link leaves the folder though it reads as inside",
        "the file links to a folder link's '..'",
    };

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_layout_of_links_reads_outside_the_folder(string layout)
    {
        var streaming = temp["StreamingAssets"];
        var bundle = new TestBundle().Asset("x", "text", Reference).WriteFolder(Path.Combine(streaming, "AssetBundles", "book"));
        // Lay runs after the bundle is written because it replaces whatever stands at the bundle's
        // "notes/x.txt".
        Lay(streaming, layout);
        Lay(bundle, layout);

        Assert.False(StreamingAssetFiles.TryRead(new EnginePaths(temp["data"], streaming, temp["Resources"]), Reference, out var data, out var reason));
        Assert.Empty(data);
        // Only the start of the reason is compared, because the layouts end at different files:
        // outside/secret.txt for most, outside/notes/x.txt for the linked folder.
        Assert.StartsWith($"\"{Reference}\" in the streaming-assets folder leads outside it, to {temp.Path}/outside/", reason);

        // The bundle's own folder really lies inside, so opening it succeeds; the refusal comes at
        // Load, as null and one logged error instead of an exception.
        var book = AssetBundle.OpenFromStreamingAssets(new EnginePaths(temp["data"], streaming, temp["Resources"]), "book");
        Assert.Null(book.Load<TextAsset>("x"));
        Assert.Equal([$"Asset bundle \"book\": the text \"x\" is refused: its file \"{Reference}\" lies outside the bundle."], host.LogSink.At(LogLevel.Error));
        book.Unload(true);
    }

    [Fact]
    public void Links_that_stay_inside_and_a_folder_reached_through_a_link_still_read()
    {
        var real = temp["real/StreamingAssets"];
        Directory.CreateDirectory(Path.Combine(real, "pages"));
        File.WriteAllText(Path.Combine(real, "pages", "x.txt"), "inside");
        Directory.CreateSymbolicLink(Path.Combine(real, "notes"), "pages");
        File.CreateSymbolicLink(Path.Combine(real, "alias.txt"), Path.Combine(real, "notes", "x.txt"));
        // The streaming-assets folder is itself a link here, so the root has to be resolved as
        // well: real/StreamingAssets/pages/x.txt compared with the unresolved root would look as
        // if it were outside.
        Directory.CreateSymbolicLink(temp["StreamingAssets"], real);
        var paths = new EnginePaths(temp["data"], temp["StreamingAssets"], temp["Resources"]);

        Assert.True(StreamingAssetFiles.TryRead(paths, Reference, out var data, out _));
        Assert.Equal("inside"u8.ToArray(), data);
        // The alias passes through two links, alias.txt to notes/x.txt and notes to pages, and
        // still ends inside.
        Assert.True(StreamingAssetFiles.TryRead(paths, "alias.txt", out data, out _));
        Assert.Equal("inside"u8.ToArray(), data);
    }

    [Fact]
    public void A_bundle_that_is_a_link_to_a_folder_outside_is_not_opened()
    {
        var streaming = temp["StreamingAssets"];
        var outsideBundle = new TestBundle().Text("x", Reference, "SECRET").WriteFolder(temp["outside/book"]);
        Directory.CreateDirectory(Path.Combine(streaming, "AssetBundles"));
        Directory.CreateSymbolicLink(Path.Combine(streaming, "AssetBundles", "book"), outsideBundle);

        var refused = Assert.Throws<AssetBundleException>(() => AssetBundle.OpenFromStreamingAssets(new EnginePaths(temp["data"], streaming, temp["Resources"]), "book"));
        // Here opening itself throws, before any asset is asked for, and the message names the
        // real folder the link leads to.
        Assert.Equal($"Asset bundle \"book\" cannot be opened: it leads outside the streaming-assets folder, to {outsideBundle}.", refused.Message);
    }

    // Lays the layout out under root so that root's "notes/x.txt" leads outside (temp's "outside" folder).
    private void Lay(string root, string layout)
    {
        var notes = Path.Combine(root, "notes");
        var file = Path.Combine(notes, "x.txt");
        // The folder must exist first: File.Delete ignores a missing file but throws when the
        // folder is missing.
        Directory.CreateDirectory(notes);
        File.Delete(file);
        switch (layout)
        {
            case "the file is a link to an outside file":
                File.CreateSymbolicLink(file, temp["outside/secret.txt"]);
                break;
            case "the file is a relative link climbing out":
                // The number of steps up depends on the root: "../../outside/secret.txt" from the
                // streaming-assets folder, and four steps up from the bundle, which lies two
                // folders deeper.
                File.CreateSymbolicLink(file, Path.GetRelativePath(notes, temp["outside/secret.txt"]));
                break;
            case "a folder on the way is a link to an outside folder":
                // The link needs the name "notes", so the folder goes first. This delete is not
                // recursive and works because the file in it has just been removed.
                Directory.Delete(notes);
                Directory.CreateSymbolicLink(notes, temp["outside/notes"]);
                break;
            case "a chain of links, each inside, ends outside":
                // The first link may be made before "hop" exists, as a link's target is not
                // checked on creation. Looking one link ahead finds a path inside the root; only
                // the second link leaves it.
                File.CreateSymbolicLink(file, Path.Combine(root, "hop"));
                File.CreateSymbolicLink(Path.Combine(root, "hop"), temp["outside/secret.txt"]);
                break;
            case "a '..' after a folder link leaves the folder though it reads as inside":
                // Read by names alone, "notes/../deep/../secret.txt" is root's secret.txt; "deep" really is outside/deep.
                Directory.CreateSymbolicLink(Path.Combine(root, "deep"), temp["outside/deep"]);
                File.CreateSymbolicLink(file, "../deep/../secret.txt");
                break;
            case "the file links to a folder link's '..'":
                // By names alone "up/../secret.txt" is notes/secret.txt, but "up" is really
                // outside/deep, so its ".." is "outside" and the link ends at outside/secret.txt.
                Directory.CreateSymbolicLink(Path.Combine(notes, "up"), temp["outside/deep"]);
                File.CreateSymbolicLink(file, "up/../secret.txt");
                break;
        }
    }
}
