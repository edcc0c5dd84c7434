/*
 * Checks that the readers look at what kind of file stands at a path before they open it. One
 * theory runs each kind of special file in each place where a file is expected, makes the special
 * file there, calls the reader for that place and compares its exact refusal. The form of the
 * refusal depends on the reader: a false result with a reason, an exception, or null with a logged
 * error. Afterwards the special file itself tells whether it was opened.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;

namespace Pageweaver.Platform.Tests.Storage;

/// <summary>
/// A FIFO, socket or device where the engine expects a file (the catalogue, a bundle, a bundle's file, any regular
/// file read) is refused at once with what it is, and a FIFO is never opened: opening one for reading waits for ever.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Four places times three kinds give twelve cases. A place missing from the switches of the
    /// test would fall through to the plain file read.
    /// </summary>
    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var place in new[] { "catalogue", "bundle", "bundle's file", "any file" })
            {
                foreach (var kind in new[] { "fifo", "socket", "device" })
                {
                    cases.Add(place, kind);
                }
            }

            return cases;
        }
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_is_refused_unopened_with_what_it_is(string place, string kind)
    {
        var streaming = temp["StreamingAssets"];
        var paths = new EnginePaths(temp["data"], streaming, temp["Resources"]);
        var bundle = new TestBundle().Asset("x", "text", "notes/x.txt").WriteFolder(Path.Combine(streaming, "AssetBundles", "book"));
        // The folder has to exist before a special file can be made in it for the "bundle's file"
        // case.
        Directory.CreateDirectory(Path.Combine(bundle, "notes"));
        // "zipped" is a name of its own beside the sound "book" folder, so the special file stands
        // alone where a bundle would be.
        var path = place switch
        {
            "catalogue" => Path.Combine(streaming, "catalogue.json"),
            "bundle" => Path.Combine(streaming, "AssetBundles", "zipped"),
            "bundle's file" => Path.Combine(bundle, "notes", "x.txt"),
            _ => temp["plain.txt"],
        };
        using var special = SpecialFile.Make(path, kind);
        var described = RegularFile.Describe(RegularFile.KindOf(path));

        switch (place)
        {
            case "catalogue":
                Assert.False(StreamingAssetFiles.TryRead(paths, "catalogue.json", out _, out var reason));
                Assert.Equal($"\"catalogue.json\" in the streaming-assets folder is {described}, not a regular file, and is not opened", reason);
                break;
            case "bundle":
                var refused = Assert.Throws<AssetBundleException>(() => AssetBundle.OpenFromStreamingAssets(paths, "zipped"));
                Assert.Equal($"Asset bundle \"zipped\" cannot be read: {path} is {described}, not a zip file or a folder, and is not opened.", refused.Message);
                break;
            case "bundle's file":
                // The bundle folder is sound and opens; the refusal comes only when the asset's
                // file is needed.
                var book = AssetBundle.OpenFromStreamingAssets(paths, "book");
                Assert.Null(book.Load<TextAsset>("x"));
                Assert.Equal([$"Asset bundle \"book\": the text \"x\" is refused: its file \"notes/x.txt\" is {described}, not a regular file."], host.LogSink.At(LogLevel.Error));
                book.Unload(true);
                break;
            default:
                var notFile = Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllText(path));
                Assert.Equal($"{path} is {described}, not a regular file, and is not opened", notFile.Message);
                break;
        }

        // The expected messages are built from the described text, so they would match even if the
        // kind were misjudged as regular; this check rules that out.
        Assert.NotEqual("a regular file", described);
        Assert.False(special.Opened);
    }
}
