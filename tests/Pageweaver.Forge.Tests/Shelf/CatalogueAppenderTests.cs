/*
 * Adds books to a shelf folder with CatalogueAppender.Add and checks the catalogue, the copied
 * bundle and cover, and the returned index. Add takes the shelf, the entry, the bundle file and
 * the folder that the entry's cover paths are relative to. Most tests write a starting
 * catalogue.json, call Add, and read the files back from disk. The refusal tests compare the shelf
 * before and after, since a failed import must leave the catalogue as it was.
 */
using System.Text;
using System.Text.Json;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.Shelf;
using Pageweaver.TestSupport;

namespace Pageweaver.Forge.Tests.Shelf;

public sealed class CatalogueAppenderTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The cover path is relative to the source folder given to Add, and the same relative path is
    /// used on the shelf.
    /// </summary>
    private readonly CatalogueEntry entry = new("imported", [(0, "Covers/imported_en.png")], [(1, 0, "imported_EN")]);
    private readonly string bundle;
    private readonly string shelf;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, bundle and cover.
    /// The shelf is only a path here: tests that need it to exist must write into it.
    /// </summary>
    public CatalogueAppenderTests()
    {
        bundle = Bundle("out/AssetBundles/imported", "imported_en.json", """{ "id": 4100 }""");
        folder.Write("out/Covers/imported_en.png", "png bytes");
        shelf = Path.Combine(folder.Path, "StreamingAssets");
    }

    public void Dispose() => folder.Dispose();

    private string Catalogue => Path.Combine(shelf, "catalogue.json");

    private string ShelfBundle => Path.Combine(shelf, "AssetBundles", "imported");

    /// <summary>Packs a bundle holding one story document.</summary>
    private string Bundle(string relative, string document, string story)
    {
        // A fresh work folder for each call keeps a second bundle in the same test from picking up
        // the first one's documents.
        var work = new BundleFolder(Path.Combine(folder.Path, "work", Guid.NewGuid().ToString("N")));
        work.AddFile(document, "text", $"stories/{document}", Encoding.UTF8.GetBytes(story));
        work.WriteIndex("imported");
        var path = Path.Combine(folder.Path, relative);
        BundlePacker.PackTo(work.Folder, path);
        return path;
    }

    /// <summary>
    /// Reads the file anew at each call, and expects each entry to be an object with a bundle name.
    /// </summary>
    private List<string> Bundles() =>
        JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement.EnumerateArray().Select(e => e.GetProperty("BookAssetBundleName").GetString()!).ToList();

    [Fact]
    public void The_book_is_added_at_the_end_of_the_shelf_with_its_bundle_and_cover()
    {
        folder.Write("StreamingAssets/catalogue.json", """[ { "BookAssetBundleName": "mycolours", "BookCover": [], "BookTitleTranslations": [] } ]""");

        var index = CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out"));

        // The returned index is the book's place in the catalogue, counted from 0, so the second
        // book gives 1.
        Assert.Equal(1, index);
        Assert.Equal(["mycolours", "imported"], Bundles());
        Assert.Equal(File.ReadAllBytes(bundle), File.ReadAllBytes(ShelfBundle));
        Assert.Equal("png bytes", File.ReadAllText(Path.Combine(shelf, "Covers", "imported_en.png")));
        var added = JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement[1];
        Assert.Equal("imported_EN", added.GetProperty("BookTitleTranslations")[0].GetProperty("BookFileName").GetString());
    }

    [Fact]
    public void Adding_the_same_book_again_replaces_its_entry_and_bundle_in_place()
    {
        folder.Write("StreamingAssets/catalogue.json", """[ { "BookAssetBundleName": "imported" }, { "BookAssetBundleName": "mycolours" } ]""");
        // The shelf's bundle has the same document name and the same id 4100 but other contents.
        // That makes it the same book in an older form, which may be replaced.
        Bundle("StreamingAssets/AssetBundles/imported", "imported_en.json", """{ "id": 4100, "pages": [] }""");

        var index = CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out"));

        Assert.Equal(0, index);
        Assert.Equal(["imported", "mycolours"], Bundles());
        // The starting entry had no BookCover, so one cover here shows that the entry itself was
        // replaced and not merely kept.
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(Catalogue)).RootElement[0].GetProperty("BookCover").GetArrayLength());
        Assert.Equal(File.ReadAllBytes(bundle), File.ReadAllBytes(ShelfBundle));
    }

    [Fact]
    public void A_shelf_without_a_catalogue_gets_one_with_the_book()
    {
        // Neither the catalogue nor the shelf folder exists at this point, so Add has to create
        // both.
        Assert.Equal(0, CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));
        Assert.Equal(["imported"], Bundles());
    }

    /// <summary>
    /// The first text is valid JSON but an object instead of a list; the second is JSON that breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("{ \"books\": [] }")]
    [InlineData("[ { \"BookAssetBundleName\": ")]
    public void A_catalogue_that_is_no_list_of_entries_is_refused_and_left_as_it_is(string text)
    {
        folder.Write("StreamingAssets/catalogue.json", text);

        Assert.Throws<IOException>(() => CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));
        Assert.Equal(text, File.ReadAllText(Catalogue));
        // The bundle must not be copied before the catalogue has been read and accepted, or it
        // would lie on the shelf with no entry.
        Assert.False(File.Exists(Path.Combine(shelf, "AssetBundles", "imported")));
    }

    /// <summary>
    /// The first five cases hold an entry that is not an object; an entry before it with a number
    /// as its name does not stop the check from reaching book 1. The last three reuse the name
    /// "imported" and differ in the shelf's bundle: a story with id 4101 instead of 4100, no
    /// document of the expected name, and no bundle file at all.
    /// </summary>
    [Theory]
    [InlineData("[ 1 ]", null, null, "book 0 is a number, not a catalogue entry; nothing is copied and the catalogue is left as it is: mend or remove that book, then import again.")]
    [InlineData("[ { \"BookAssetBundleName\": \"mycolours\" }, null ]", null, null, "book 1 is null, not a catalogue entry;")]
    [InlineData("[ \"imported\" ]", null, null, "book 0 is a text, not a catalogue entry;")]
    [InlineData("[ [ { \"BookAssetBundleName\": \"imported\" } ] ]", null, null, "book 0 is a list, not a catalogue entry;")]
    [InlineData("[ { \"BookAssetBundleName\": 7 }, true ]", null, null, "book 1 is true or false, not a catalogue entry;")]
    [InlineData(Imported, "imported_en.json", "{ \"id\": 4101 }",
        "book 1 already has the bundle name \"imported\", and its story document imported_en.json is the book 4101, not this one; nothing is copied. Import this book under another name with --name.")]
    [InlineData(Imported, "mycolours_en_l1.json", "{ \"id\": 4100 }", "book 1 already has the bundle name \"imported\", and its bundle has no story document imported_en.json: it is a different book;")]
    [InlineData(Imported, null, null, "book 1 already has the bundle name \"imported\", and its bundle cannot be read (")]
    public void A_catalogue_the_shelf_cannot_show_in_full_or_a_name_another_book_wears_is_refused_before_anything_is_copied(string catalogue, string? shelfDocument, string? shelfStory, string reason)
    {
        folder.Write("StreamingAssets/catalogue.json", catalogue);
        if (shelfDocument is not null)
            Bundle("StreamingAssets/AssetBundles/imported", shelfDocument, shelfStory!);
        // Null records that the shelf had no bundle, so the later comparison also catches one that
        // was wrongly created.
        var shelfBundle = File.Exists(ShelfBundle) ? File.ReadAllBytes(ShelfBundle) : null;

        var refused = Assert.Throws<IOException>(() => CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));

        // Only the start is compared, so a reason may stop early, as the last does at the bracket
        // before the system's own error text.
        Assert.StartsWith($"{Catalogue}: {reason}", refused.Message, StringComparison.Ordinal);
        Assert.Equal(catalogue, File.ReadAllText(Catalogue));
        Assert.Equal(shelfBundle, File.Exists(ShelfBundle) ? File.ReadAllBytes(ShelfBundle) : null);
        Assert.False(Directory.Exists(Path.Combine(shelf, "Covers")));
    }

    /// <summary>
    /// "imported" is the second entry, which is why the messages call it book 1.
    /// </summary>
    private const string Imported = "[ { \"BookAssetBundleName\": \"mycolours\" }, { \"BookAssetBundleName\": \"imported\" } ]";

    [Fact]
    public void Imports_into_one_catalogue_at_the_same_time_keep_every_entry()
    {
        folder.Write("StreamingAssets/catalogue.json", """[ { "BookAssetBundleName": "mycolours" } ]""");
        // Each book has its own name, cover and bundle, so the shared catalogue is the only file
        // the imports compete for. The bundles are plain text, which is enough because no name is
        // already taken and no story has to be compared.
        var books = Enumerable.Range(0, 12).Select(i =>
        {
            folder.Write($"out{i}/Covers/book{i}_en.png", $"png {i}");
            return (Entry: new CatalogueEntry($"book{i}", [(0, $"Covers/book{i}_en.png")], [(1, 0, $"book{i}_EN")]), Bundle: folder.Write($"out{i}/AssetBundles/book{i}", $"zip {i}"), Source: Path.Combine(folder.Path, $"out{i}"));
        }).ToList();

        var indices = new int[books.Count];
        // Allows all twelve imports to run at once. Without a lock around reading and writing the
        // catalogue, two could read the same list and the later write would drop the other's
        // entry.
        Parallel.For(0, books.Count, new ParallelOptions { MaxDegreeOfParallelism = books.Count }, i => indices[i] = CatalogueAppender.Add(shelf, books[i].Entry, books[i].Bundle, books[i].Source));

        // The order in which imports finish is not fixed, so the new names are sorted on both
        // sides; only "mycolours" must still be first.
        Assert.Equal(["mycolours", .. books.Select(b => b.Entry.Bundle).Order(StringComparer.Ordinal)], Bundles().Take(1).Concat(Bundles().Skip(1).Order(StringComparer.Ordinal)));
        // The indices must be 1 to 12 with no repeats, as index 0 belongs to the book already
        // there.
        Assert.Equal(Enumerable.Range(1, books.Count), indices.Order());
        // Each call must have returned the place of its own book, not just some free number.
        Assert.All(books.Select((b, i) => (b, i)), x => Assert.Equal(x.b.Entry.Bundle, Bundles()[indices[x.i]]));
        Assert.Equal(Enumerable.Range(0, books.Count).Select(i => $"zip {i}"), books.Select(b => File.ReadAllText(Path.Combine(shelf, "AssetBundles", b.Entry.Bundle))));
        Assert.DoesNotContain(Directory.EnumerateFiles(shelf, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("socket", "a socket")]
    public void A_catalogue_that_is_no_regular_file_is_refused_unopened(string kind, string described)
    {
        // The special file is made inside the shelf, so that folder has to exist first.
        Directory.CreateDirectory(shelf);
        using var special = SpecialFile.Make(Catalogue, kind);

        var refused = Assert.Throws<Pageweaver.Platform.Storage.NotARegularFileException>(() => CatalogueAppender.Add(shelf, entry, bundle, Path.Combine(folder.Path, "out")));

        Assert.Equal($"{Catalogue} is {described}, not a regular file, and is not opened", refused.Message);
        // Add must learn the file's kind without opening it, since opening a FIFO could hang the
        // import.
        Assert.False(special.Opened);
        Assert.False(File.Exists(Path.Combine(shelf, "AssetBundles", "imported")));
    }

    [SkippableFact]
    public void An_import_onto_a_full_disk_names_the_file_it_could_not_write_leaves_no_temporary_and_keeps_the_catalogue()
    {
        using var disk = SmallDisk.MountOrSkip();
        var full = Path.Combine(disk.Folder, "StreamingAssets");
        Directory.CreateDirectory(full);
        // The catalogue is written while there is still room; after Fill, only Add's own writes
        // can run out of space.
        File.WriteAllText(Path.Combine(full, "catalogue.json"), """[ { "BookAssetBundleName": "mycolours" } ]""");
        var before = File.ReadAllBytes(Path.Combine(full, "catalogue.json"));
        var large = folder.Write("out/AssetBundles/large", new byte[2 * 1024 * 1024]);
        disk.Fill();

        var refused = Assert.Throws<IOException>(() => CatalogueAppender.Add(full, entry, large, Path.Combine(folder.Path, "out")));

        // The message names the bundle's final path on the shelf, though neither the message nor
        // the disk may show a temporary name.
        Assert.Contains(Path.Combine(full, "AssetBundles", "imported"), refused.Message);
        Assert.Contains("No space left on device", refused.Message);
        Assert.DoesNotContain(".tmp", refused.Message);
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(full, "*", SearchOption.AllDirectories), f => f.Contains(".tmp", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(full, "catalogue.json")));
    }
}
