using System.IO.Compression;
using Pageweaver.Forge.Packing;

namespace Pageweaver.Forge.Tests.Packing;

public class BundlePackerTests
{
    private static TempFolder BookFolder()
    {
        var folder = new TempFolder();
        folder.Write("bundle.json", "{ \"assets\": [] }");
        folder.Write("sprites/sun.png", [1, 2, 3, 4]);
        folder.Write("stories/tiny_en_l1.json", "{ \"id\": 1 }");
        folder.Write("audio/words/word_en_a.ogg", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        return folder;
    }

    [Fact]
    public void Packing_the_same_files_twice_gives_the_same_bytes_whatever_their_dates()
    {
        using var folder = BookFolder();
        var first = BundlePacker.Pack(folder.Path);
        foreach (var file in Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-3));

        var second = BundlePacker.Pack(folder.Path);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Entries_are_the_folders_files_in_ordinal_order_with_forward_slashes_and_their_contents()
    {
        using var folder = BookFolder();
        using var zip = new ZipArchive(new MemoryStream(BundlePacker.Pack(folder.Path)));

        Assert.Equal(["audio/words/word_en_a.ogg", "bundle.json", "sprites/sun.png", "stories/tiny_en_l1.json"], zip.Entries.Select(e => e.FullName));
        Assert.All(zip.Entries, e => Assert.Equal(BundlePacker.EntryTime.DateTime, e.LastWriteTime.DateTime));
        using var reader = new StreamReader(zip.GetEntry("stories/tiny_en_l1.json")!.Open());
        Assert.Equal("{ \"id\": 1 }", reader.ReadToEnd());
    }

    [Fact]
    public void A_folder_without_its_index_is_not_packed()
    {
        using var folder = new TempFolder();
        folder.Write("sprites/sun.png", [1]);

        var error = Assert.Throws<PackException>(() => BundlePacker.Pack(folder.Path));
        Assert.Contains("bundle.json", error.Message);
        Assert.Throws<PackException>(() => BundlePacker.Pack(Path.Combine(folder.Path, "missing")));
    }

    [Fact]
    public void The_bundle_is_written_whole_and_never_inside_the_folder_it_packs()
    {
        using var folder = BookFolder();
        using var output = new TempFolder();
        var bundle = Path.Combine(output.Path, "AssetBundles", "tiny");

        BundlePacker.PackTo(folder.Path, bundle);

        Assert.Equal(BundlePacker.Pack(folder.Path), File.ReadAllBytes(bundle));
        Assert.Equal(["tiny"], Directory.GetFiles(Path.GetDirectoryName(bundle)!).Select(Path.GetFileName));
        Assert.Throws<PackException>(() => BundlePacker.PackTo(folder.Path, Path.Combine(folder.Path, "tiny")));
    }
}
