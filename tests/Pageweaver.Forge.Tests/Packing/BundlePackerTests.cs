/*
 * Packs small folders with BundlePacker and checks that the bytes are repeatable, the entries are
 * ordered, and failures leave nothing behind. Pack returns the zip as bytes, and PackTo puts the
 * same bytes in a file. The tests start from the folder made by BookFolder or a bare one and
 * change it before packing. The link and special-file cases also open the folder as an expanded
 * EPUB, since both readers must refuse the same files.
 */
using System.IO.Compression;
using Pageweaver.Forge.Epub;
using Pageweaver.Forge.Packing;
using Pageweaver.TestSupport;

namespace Pageweaver.Forge.Tests.Packing;

public class BundlePackerTests
{
    /// <summary>
    /// The caller owns the folder and must dispose it. bundle.json has to be there, because Pack
    /// refuses a folder without its index.
    /// </summary>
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
        // Only the dates change between the two packs, so a file's own time reaching the zip would
        // make the bytes differ.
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
        // Clock times are compared without their offsets, because a zip entry stores no time zone
        // and is read back with the local one.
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
        // A folder that does not exist gives the same exception type as one without an index, so
        // callers have one failure to handle.
        Assert.Throws<PackException>(() => BundlePacker.Pack(Path.Combine(folder.Path, "missing")));
    }

    [Fact]
    public void The_bundle_is_written_whole_and_never_inside_the_folder_it_packs()
    {
        using var folder = BookFolder();
        using var output = new TempFolder();
        // AssetBundles does not exist yet, so PackTo has to create it.
        var bundle = Path.Combine(output.Path, "AssetBundles", "tiny");

        BundlePacker.PackTo(folder.Path, bundle);

        Assert.Equal(BundlePacker.Pack(folder.Path), File.ReadAllBytes(bundle));
        // The bundle must be the only file in its folder, which shows that no temporary file stays
        // beside it.
        Assert.Equal(["tiny"], Directory.GetFiles(Path.GetDirectoryName(bundle)!).Select(Path.GetFileName));
        // A bundle inside its own source folder would become an input of the next pack.
        Assert.Throws<PackException>(() => BundlePacker.PackTo(folder.Path, Path.Combine(folder.Path, "tiny")));
    }

    public static TheoryData<string> Escapes => new() { "file link out", "folder link out", "'..' after a folder link", "fifo", "socket" };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_file_that_is_really_elsewhere_or_no_regular_file_is_neither_packed_nor_read_from_an_expanded_EPUB(string escape)
    {
        using var outside = new TempFolder();
        outside.Write("secret.txt", "SECRET");
        outside.Write("notes/x.txt", "SECRET");
        Directory.CreateDirectory(Path.Combine(outside.Path, "deep"));
        using var folder = BookFolder();
        var notes = Path.Combine(folder.Path, "notes");
        Directory.CreateDirectory(notes);
        // Stays null for the three link cases; the using statement below accepts null, and the
        // assertions use it to tell links from special files.
        SpecialFile? special = null;
        switch (escape)
        {
            case "file link out":
                File.CreateSymbolicLink(Path.Combine(notes, "x.txt"), Path.Combine(outside.Path, "secret.txt"));
                break;
            case "folder link out":
                Directory.Delete(notes);
                Directory.CreateSymbolicLink(notes, Path.Combine(outside.Path, "notes"));
                break;
            case "'..' after a folder link":
                // By names alone "notes/../deep/../secret.txt" stays inside; "deep" really is the outside folder's.
                Directory.CreateSymbolicLink(Path.Combine(folder.Path, "deep"), Path.Combine(outside.Path, "deep"));
                // The link sits in notes, so ".." is the book folder, "deep" leads to the outside
                // folder's deep, and the next ".." climbs to the outside folder, where secret.txt
                // holds SECRET.
                File.CreateSymbolicLink(Path.Combine(notes, "x.txt"), "../deep/../secret.txt");
                break;
            default:
                special = SpecialFile.Make(Path.Combine(notes, "x.txt"), escape);
                break;
        }

        using (special)
        {
            // The message must name the entry by its path in the folder, and for a link also the
            // real place it leads to.
            var refused = Assert.Throws<PackException>(() => BundlePacker.Pack(folder.Path));
            Assert.StartsWith($"{folder.Path}: notes/x.txt ", refused.Message);
            Assert.Contains(special is null ? "leads outside the folder, to " + outside.Path : $"is a {(escape == "fifo" ? "FIFO" : "socket")}, not a regular file", refused.Message);

            using var epub = EpubContainer.Open(folder.Path, new ImportReport());
            // Unlike Pack, Read does not throw: it returns null and explains itself through the
            // out parameter.
            Assert.Null(epub.Read("notes/x.txt", out var problem));
            Assert.StartsWith("notes/x.txt is refused: its file \"notes/x.txt\" ", problem);
            Assert.EndsWith(special is null ? "lies outside the EPUB" : "not a regular file", problem);
            // Refusing is not enough, the file must not be opened at all: opening a FIFO for
            // reading can block until a writer comes.
            Assert.False(special?.Opened ?? false);
        }
    }

    [SkippableFact]
    public void A_bundle_written_onto_a_full_disk_is_named_and_leaves_no_part_behind()
    {
        using var disk = SmallDisk.MountOrSkip();
        using var folder = BookFolder();
        folder.Write("audio/noise.ogg", Enumerable.Range(0, 2 * 1024 * 1024).Select(i => (byte)(i * 2654435761u >> 24)).ToArray());
        var bundle = Path.Combine(disk.Folder, "AssetBundles", "tiny");
        // The disk is filled only after it is mounted and the book folder is ready, so the write
        // of the bundle is the step that fails.
        disk.Fill();

        var refused = Assert.Throws<IOException>(() => BundlePacker.PackTo(folder.Path, bundle));

        // GetFiles throws if the folder is missing, so this also needs PackTo to have created
        // AssetBundles before it failed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(bundle)!));
        Assert.Contains(bundle, refused.Message);
        // The error must speak of the bundle the user asked for, not of a temporary name.
        Assert.DoesNotContain(".tmp", refused.Message);
    }
}
