/*
 * Loads book catalogues, both the sample one and deliberately damaged ones, and checks which books
 * and covers survive and exactly what is logged. Each test prepares a library folder, loads it
 * through Paths, which points the host's paths at that folder, and then reads the messages from
 * the host's log. Covers are not read by the load but when Cover asks for them, so their errors
 * appear after that call. Tests that damage a single entry cut a good catalogue into its books
 * with Entries and join the pieces again.
 */
using System.Text;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Shelf;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Shelf;

public sealed class BookCatalogueTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so every case starts with its
    /// own host and an empty log.
    /// </summary>
    private readonly HeadlessHost host = new();
    private ShelfCovers? covers;

    public void Dispose()
    {
        // The covers are released before the host they were created under; many tests never ask
        // for one, hence the null check.
        covers?.Dispose();
        host.Dispose();
    }

    /// <summary>The book's cover in a language as the shelf shows it: decoded at a slot's size from the library's folder.</summary>
    private Sprite? Cover(BookInfo book, ReaderLanguage language, string folder)
    {
        // The covers are created on the first call and kept, so later calls ignore their folder
        // argument. A test must therefore stay with one library folder. Keeping them is also what
        // lets two books share one decoded picture.
        covers ??= new ShelfCovers(Paths(folder), 448, 338);
        var cover = book.BookCover!.Find(c => c.BookLanguage == language)!;
        // The catalogue position is handed over along with the path, and the error messages name
        // the book by its number.
        return covers.Get(cover.BookCoverPath!, book.CataloguePosition);
    }

    [Fact]
    public void The_sample_catalogue_gives_the_shelf_in_book_index_order_with_its_covers_and_documents()
    {
        var books = BookCatalogue.Load(Paths(ShelfSession.SampleLibrary));

        Assert.Equal(["differentplaces", "mycolours", "catanddog", "dayandnight"], books.Select(b => b.BookAssetBundleName));
        var catAndDog = books[2];
        Assert.Equal(
            [(ReaderLanguage.English, "Covers/catanddog_en.png"), (ReaderLanguage.Swahili, "Covers/catanddog_sw.png")],
            catAndDog.BookCover!.Select(c => (c.BookLanguage, c.BookCoverPath)));
        // The 512 x 384 picture is decoded at the slot's 448 x 338, its shape kept.
        var cover = Cover(catAndDog, ReaderLanguage.English, ShelfSession.SampleLibrary)!;
        // The width is the tighter limit: 448 / 512 = 0.875 against 338 / 384, about 0.880. The
        // height becomes 384 x 0.875 = 336, two less than the slot's.
        Assert.Equal(("Covers/catanddog_en.png", 448, 336), (cover.Name, cover.Texture.Width, cover.Texture.Height));
        Assert.Equal(
            [
                (1, ReaderLanguage.English, "CatAndDog_EN_L1"), (1, ReaderLanguage.Swahili, "CatAndDog_SW_L1"),
                (2, ReaderLanguage.English, "CatAndDog_EN_L2"), (2, ReaderLanguage.Swahili, "CatAndDog_SW_L2"),
                (3, ReaderLanguage.English, "CatAndDog_EN_L3"), (3, ReaderLanguage.Swahili, "CatAndDog_SW_L3"),
            ],
            catAndDog.BookTitleTranslations!.Select(t => (t.BookLevel, t.BookLanguage, t.BookFileName)));
        // The whole log is checked, not just its errors, so a warning about the shipped library
        // would fail here too.
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_missing_catalogue_gives_an_empty_shelf_and_says_so()
    {
        using var library = ShelfLibrary.Empty();

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        Assert.Equal(
            ["The book catalogue cannot be read: there is no file \"catalogue.json\" in the streaming-assets folder. The shelf stays empty."],
            host.LogSink.At(LogLevel.Error));
    }

    /// <summary>
    /// Two kinds of damage are told apart: text that does not parse, the empty file included, and
    /// text that parses but whose outermost value is an object or a string instead of an array.
    /// </summary>
    [Theory]
    [InlineData("[ { \"BookAssetBundleName\": \"a\" ", "it is not valid JSON: ")]
    [InlineData("{ \"books\": [] }", "it is not a JSON array of books.")]
    [InlineData("", "it is not valid JSON: ")]
    [InlineData("\"catalogue\"", "it is not a JSON array of books.")]
    [InlineData("[ ,", "it is not valid JSON: ")]
    public void A_broken_catalogue_gives_an_empty_shelf_and_says_why(string json, string why)
    {
        using var library = ShelfLibrary.WithCatalogueText(json);

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        var error = Assert.Single(host.LogSink.At(LogLevel.Error));
        Assert.StartsWith("The book catalogue \"catalogue.json\" is broken: ", error);
        // Only a fragment of the reason is compared, because the JSON reader's own wording follows
        // it.
        Assert.Contains(why, error);
        Assert.EndsWith(" The shelf stays empty.", error);
    }

    /// <summary>
    /// The cases are a path that climbs out of the folder, an absolute path, a path inside the
    /// folder with no file, and a file that exists but holds no picture.
    /// </summary>
    [Theory]
    [InlineData("../outside.png", "The cover \"../outside.png\" of book 0 cannot be shown: the path \"../outside.png\" does not lead into the streaming-assets folder.")]
    [InlineData("/etc/hostname", "The cover \"/etc/hostname\" of book 0 cannot be shown: the path \"/etc/hostname\" does not lead into the streaming-assets folder.")]
    [InlineData("Covers/none.png", "The cover \"Covers/none.png\" of book 0 cannot be shown: there is no file \"Covers/none.png\" in the streaming-assets folder.")]
    [InlineData("Covers/broken.png", "The cover \"Covers/broken.png\" of book 0 cannot be shown: its file is not a PNG image.")]
    public void A_cover_that_cannot_be_read_is_reported_and_the_book_stays_on_the_shelf(string path, string message)
    {
        using var library = ShelfLibrary.WithBooks(1);
        library.WriteFile("Covers/broken.png", "not a picture"u8.ToArray());
        // A real picture is placed just outside the library folder, where the first case points.
        // The refusal must then come from the path itself and not from a missing or unreadable
        // file.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(library.Folder)!, "outside.png"), TestPng.Solid(2, 2, 1, 2, 3));
        // The path is swapped for the English cover alone; the Swahili one stays good, so the test
        // can show that one bad cover does not affect the other.
        library.WriteCatalogue(ShelfLibrary.Catalogue(1).Replace(ShelfLibrary.CoverPath(0, ReaderLanguage.English), path));

        var books = BookCatalogue.Load(Paths(library.Folder));

        var book = Assert.Single(books);
        // Loading the catalogue says nothing about covers. The error comes with the first request
        // for the picture.
        Assert.Empty(host.LogSink.At(LogLevel.Error));
        Assert.Null(Cover(book, ReaderLanguage.English, library.Folder));
        Assert.Equal(ShelfLibrary.CoverPath(0, ReaderLanguage.Swahili), Cover(book, ReaderLanguage.Swahili, library.Folder)?.Name);
        Assert.Equal([message], host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void Broken_covers_of_several_books_are_said_in_book_order_and_the_others_are_shown()
    {
        using var library = ShelfLibrary.WithBooks(6);
        library.WriteFile("Covers/broken.png", "not a picture"u8.ToArray());
        var catalogue = ShelfLibrary.Catalogue(6);
        foreach (int book in new[] { 1, 3, 5 })
        {
            // Books 1, 3 and 5 lose their Swahili cover, while book 4 below loses its English one,
            // so the expected errors mix both languages and both causes.
            catalogue = catalogue.Replace(ShelfLibrary.CoverPath(book, ReaderLanguage.Swahili), $"Covers/missing{book}.png");
        }

        library.WriteCatalogue(catalogue.Replace(ShelfLibrary.CoverPath(4, ReaderLanguage.English), "Covers/broken.png"));

        var books = BookCatalogue.Load(Paths(library.Folder));
        // The list is built at once, so that all covers are requested, book by book and English
        // first, before the log is read. Left as a lazy query, nothing would have been requested
        // by then.
        var shown = books.Select(b => (Cover(b, ReaderLanguage.English, library.Folder), Cover(b, ReaderLanguage.Swahili, library.Folder))).ToList();

        Assert.Equal(
            [
                "The cover \"Covers/missing1.png\" of book 1 cannot be shown: there is no file \"Covers/missing1.png\" in the streaming-assets folder.",
                "The cover \"Covers/missing3.png\" of book 3 cannot be shown: there is no file \"Covers/missing3.png\" in the streaming-assets folder.",
                "The cover \"Covers/broken.png\" of book 4 cannot be shown: its file is not a PNG image.",
                "The cover \"Covers/missing5.png\" of book 5 cannot be shown: there is no file \"Covers/missing5.png\" in the streaming-assets folder.",
            ],
            host.LogSink.At(LogLevel.Error));
        // Each pair is English, then Swahili. Book 4 is the one with its first half missing.
        Assert.Equal(
            [(true, true), (true, false), (true, true), (true, false), (false, true), (true, false)],
            shown.Select(c => (c.Item1 is not null, c.Item2 is not null)));
        Assert.Equal(ShelfLibrary.CoverPath(2, ReaderLanguage.Swahili), shown[2].Item2!.Name);
    }

    [Fact]
    public void A_cover_shared_by_two_books_is_read_once()
    {
        using var library = ShelfLibrary.WithBooks(2);
        library.WriteCatalogue(ShelfLibrary.Catalogue(2).Replace(ShelfLibrary.CoverPath(1, ReaderLanguage.English), ShelfLibrary.CoverPath(0, ReaderLanguage.English)));

        var books = BookCatalogue.Load(Paths(library.Folder));

        // Same asks for one and the same sprite object, not merely an equal picture. Both calls go
        // through the covers kept in the field.
        Assert.Same(Cover(books[0], ReaderLanguage.English, library.Folder), Cover(books[1], ReaderLanguage.English, library.Folder));
    }

    [Fact]
    public void A_folder_in_the_catalogues_place_gives_an_empty_shelf_and_says_it_is_a_folder()
    {
        using var library = ShelfLibrary.Empty();
        // Creating a folder inside creates the folder with the catalogue's name as well, and
        // leaves it not empty.
        Directory.CreateDirectory(Path.Combine(library.Folder, BookCatalogue.FileName, "inside"));

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        Assert.Equal(
            ["The book catalogue cannot be read: \"catalogue.json\" in the streaming-assets folder is a folder, not a file. The shelf stays empty."],
            host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void Bytes_that_are_not_text_give_an_empty_shelf_and_one_error()
    {
        using var library = ShelfLibrary.Empty();
        // The remainder runs from 0 to 96, so the bytes run from 159 to 255: i = 0 gives 255 and i
        // = 1 gives 224. None of them is an ASCII character, so no JSON sign can occur by chance.
        library.WriteFile(BookCatalogue.FileName, [.. Enumerable.Range(0, 4000).Select(i => (byte)(255 - (i * 31 % 97)))]);

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        var error = Assert.Single(host.LogSink.Entries);
        Assert.StartsWith("The book catalogue \"catalogue.json\" is broken: it is not valid JSON: ", error.Message);
    }

    /// <summary>
    /// The cases cover the three wordings of the message: no book kept, one book, and several.
    /// </summary>
    [Theory]
    [InlineData(0, "The shelf stays empty.")]
    [InlineData(1, "The shelf shows the one book read before the break.")]
    [InlineData(2, "The shelf shows the 2 books read before the break.")]
    public void A_catalogue_cut_short_gives_the_books_before_the_cut(int cutInBook, string kept)
    {
        using var library = ShelfLibrary.WithBooks(3);
        var books = Entries(ShelfLibrary.Catalogue(3));
        var whole = string.Join(",", books.Take(cutInBook));
        // Writes the whole books before the cut and then the first half of the next one. With the
        // cut in book 1 the text is the bracket, book 0, a comma and half of book 1.
        library.WriteCatalogue("[" + whole + (cutInBook > 0 ? "," : "") + books[cutInBook][..(books[cutInBook].Length / 2)]);

        var shelf = BookCatalogue.Load(Paths(library.Folder));

        Assert.Equal(Enumerable.Range(0, cutInBook).Select(ShelfLibrary.BundleName), shelf.Select(b => b.BookAssetBundleName));
        // The kept books must be complete enough to show their covers. With the cut in book 0 the
        // list is empty and this line checks nothing, which leaves the work to the assertion above
        // it.
        Assert.All(shelf, book => Assert.NotNull(Cover(book, ReaderLanguage.English, library.Folder)));
        var error = Assert.Single(host.LogSink.Entries);
        Assert.StartsWith("The book catalogue \"catalogue.json\" is broken: it is not valid JSON: ", error.Message);
        Assert.EndsWith(kept, error.Message);
    }

    [Fact]
    public void A_catalogue_that_lacks_only_its_closing_bracket_keeps_every_book_and_says_it_is_broken()
    {
        using var library = ShelfLibrary.WithBooks(3);
        // White space at the end is trimmed first, so that the character cut off is the closing
        // bracket and not a line break.
        library.WriteCatalogue(ShelfLibrary.Catalogue(3).TrimEnd()[..^1]);

        Assert.Equal(3, BookCatalogue.Load(Paths(library.Folder)).Count);
        Assert.EndsWith("The shelf shows the 3 books read before the break.", Assert.Single(host.LogSink.At(LogLevel.Error)));
    }

    /// <summary>
    /// The entries fail in three ways: they are no object, a field has the wrong kind of value, or
    /// the bundle name is a path. Backslashes are escaped once for C# and once for JSON, so four in
    /// the source are one in the name, as the expected messages show.
    /// </summary>
    [Theory]
    [InlineData("3", "is not a JSON object")]
    [InlineData("null", "is not a JSON object")]
    [InlineData("[ {} ]", "is not a JSON object")]
    [InlineData("{ \"BookCover\": [ { \"BookLanguage\": \"English\" } ] }", "cannot be read: ")]
    [InlineData("{ \"BookAssetBundleName\": 12 }", "cannot be read: ")]
    [InlineData("{ \"BookTitleTranslations\": { \"BookLevel\": 1 } }", "cannot be read: ")]
    [InlineData("{ \"BookAssetBundleName\": \"../bundle0\" }", "names the asset bundle \"../bundle0\", which is not one plain file name in the AssetBundles folder")]
    [InlineData("{ \"BookAssetBundleName\": \"..\" }", "names the asset bundle \"..\", which is not one plain file name in the AssetBundles folder")]
    [InlineData("{ \"BookAssetBundleName\": \"/tmp/bundle1\" }", "names the asset bundle \"/tmp/bundle1\", which is not one plain file name in the AssetBundles folder")]
    [InlineData("{ \"BookAssetBundleName\": \"C:\\\\books\\\\bundle1\" }", "names the asset bundle \"C:\\books\\bundle1\", which is not one plain file name in the AssetBundles folder")]
    [InlineData("{ \"BookAssetBundleName\": \"\\\\\\\\server\\\\bundle1\" }", "names the asset bundle \"\\\\server\\bundle1\", which is not one plain file name in the AssetBundles folder")]
    [InlineData("{ \"BookAssetBundleName\": \"sub/bundle1\" }", "names the asset bundle \"sub/bundle1\", which is not one plain file name in the AssetBundles folder")]
    public void A_book_that_cannot_be_read_or_names_a_bundle_by_a_path_is_left_out_and_the_rest_keep_their_order(string book1, string why)
    {
        using var library = ShelfLibrary.WithBooks(3);
        var books = Entries(ShelfLibrary.Catalogue(3));
        // The bad entry stands between two good ones, which shows that reading goes on after it.
        library.WriteCatalogue($"[{books[0]}, {book1}, {books[2]}]");

        var shelf = BookCatalogue.Load(Paths(library.Folder));

        Assert.Equal([ShelfLibrary.BundleName(0), ShelfLibrary.BundleName(2)], shelf.Select(b => b.BookAssetBundleName));
        // The second book on the shelf is the third in the catalogue, and it must still bring its
        // own cover after the gap.
        Assert.Equal(ShelfLibrary.CoverPath(2, ReaderLanguage.English), Cover(shelf[1], ReaderLanguage.English, library.Folder)?.Name);
        var error = Assert.Single(host.LogSink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The message counts from zero and by place in the catalogue, so the middle entry is book
        // 1.
        Assert.StartsWith("The book catalogue \"catalogue.json\": book 1 " + why, error.Message);
        Assert.EndsWith("; the shelf leaves it out.", error.Message);
    }

    [Fact]
    public void A_repeated_book_is_left_out_with_a_warning_and_another_book_of_the_same_bundle_stays()
    {
        using var library = ShelfLibrary.WithBooks(2);
        var books = Entries(ShelfLibrary.Catalogue(2));
        // One document name is changed and the bundle kept, because a repeat is judged by the
        // bundle together with the story documents.
        var sameBundleOtherStory = books[1].Replace(ShelfLibrary.DocumentName(1, ReaderLanguage.English, 1), "Another_EN_L1");
        // By position the entries are book 0, book 1, a repeat of 0, the other story and a repeat
        // of 1. Positions 2 and 4 drop out, and the first occurrence is the one that stays.
        library.WriteCatalogue($"[{books[0]}, {books[1]}, {books[0]}, {sameBundleOtherStory}, {books[1]}]");

        var shelf = BookCatalogue.Load(Paths(library.Folder));

        Assert.Equal([ShelfLibrary.BundleName(0), ShelfLibrary.BundleName(1), ShelfLibrary.BundleName(1)], shelf.Select(b => b.BookAssetBundleName));
        Assert.Equal("Another_EN_L1", shelf[2].BookTitleTranslations![0].BookFileName);
        Assert.Equal(
            [
                "The book catalogue \"catalogue.json\": book 2 repeats book 0 (the same asset bundle and story documents); the shelf leaves it out.",
                "The book catalogue \"catalogue.json\": book 4 repeats book 1 (the same asset bundle and story documents); the shelf leaves it out.",
            ],
            host.LogSink.At(LogLevel.Warning));
        Assert.Empty(host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_inside_a_name_read_as_replacement_characters_and_the_book_stays()
    {
        using var library = ShelfLibrary.WithBooks(2);
        var text = Encoding.UTF8.GetBytes(ShelfLibrary.Catalogue(2));
        var name = Encoding.UTF8.GetBytes(ShelfLibrary.DocumentName(0, ReaderLanguage.English, 1));
        var at = text.AsSpan().IndexOf(name);
        // The byte C3 opens a two-byte UTF-8 sequence, but 28, an opening round bracket, cannot
        // continue it. In "Book0_EN_L1" the two replace both letters o: the first reads as the
        // replacement character and the second as the bracket.
        text[at + 1] = 0xC3;
        text[at + 2] = 0x28;
        library.WriteFile(BookCatalogue.FileName, text);

        var shelf = BookCatalogue.Load(Paths(library.Folder));

        Assert.Equal(2, shelf.Count);
        Assert.Equal("B\uFFFD(k0_EN_L1", shelf[0].BookTitleTranslations![0].BookFileName);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_huge_list_gives_its_first_books_with_one_warning_and_the_rest_is_not_read()
    {
        using var library = ShelfLibrary.Empty();
        var books = Enumerable.Range(0, 20_000).Select(i => $$"""{"BookAssetBundleName": "bundle{{i}}", "BookTitleTranslations": [{"BookLevel": 1, "BookLanguage": 0, "BookFileName": "Book{{i}}"}]}""");
        // The tail is not valid JSON, so reading to the end would log an error. The single message
        // expected below shows that the reader stops before it.
        library.WriteCatalogue("[" + string.Join(",\n", books) + ", this is never read");

        var shelf = BookCatalogue.Load(Paths(library.Folder));

        Assert.Equal(Enumerable.Range(0, BookCatalogue.MaxBooks).Select(i => "bundle" + i), shelf.Select(b => b.BookAssetBundleName));
        Assert.Equal([$"The book catalogue \"catalogue.json\" lists more than {BookCatalogue.MaxBooks} books; the shelf takes the first {BookCatalogue.MaxBooks}."], host.LogSink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_huge_list_of_broken_books_is_read_and_reported_only_as_far_as_the_shelf_reads()
    {
        using var library = ShelfLibrary.Empty();
        // Entries that are left out count towards the limit as well; otherwise all 50,000 would be
        // read and reported. The last error therefore names book MaxBooks - 1.
        library.WriteCatalogue("[" + string.Join(",", Enumerable.Repeat("7", 50_000)) + "]");

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        Assert.Equal(BookCatalogue.MaxBooks, host.LogSink.At(LogLevel.Error).Count);
        Assert.Equal($"The book catalogue \"catalogue.json\": book {BookCatalogue.MaxBooks - 1} is not a JSON object; the shelf leaves it out.", host.LogSink.At(LogLevel.Error)[^1]);
        Assert.Single(host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void The_same_problems_are_said_once_in_a_run_and_again_in_the_next_run()
    {
        using var library = ShelfLibrary.WithBooks(2);
        var books = Entries(ShelfLibrary.Catalogue(2));
        // This catalogue has three faults: an entry that is no object, a cover with no file, and a
        // missing closing bracket. Two books remain, and three errors are expected.
        library.WriteCatalogue($"[{books[0]}, 7, {books[1].Replace(ShelfLibrary.CoverPath(1, ReaderLanguage.English), "Covers/none.png")}");

        for (int visit = 0; visit < 3; visit++)
        {
            var shelf = BookCatalogue.Load(Paths(library.Folder));
            Assert.Equal(2, shelf.Count);
            // New covers are made on each visit, so the silence on later visits cannot come from a
            // picture cache. What has been said is remembered for the whole run.
            using var shown = new ShelfCovers(Paths(library.Folder), 448, 338);
            Assert.Null(shown.Get(shelf[1].BookCover![0].BookCoverPath!, shelf[1].CataloguePosition));
        }

        var said = host.LogSink.At(LogLevel.Error).ToList();
        Assert.Equal(3, said.Count);
        // A second host plays the next run: it must say all three messages again, in the same
        // order, which is why the cover is again requested after the load.
        using var nextRun = new HeadlessHost();
        var again = BookCatalogue.Load(nextRun.World.Paths with { StreamingAssetsFolder = library.Folder });
        using var nextCovers = new ShelfCovers(nextRun.World.Paths with { StreamingAssetsFolder = library.Folder }, 448, 338);
        Assert.Null(nextCovers.Get(again[1].BookCover![0].BookCoverPath!, again[1].CataloguePosition));
        Assert.Equal(said, nextRun.LogSink.At(LogLevel.Error));
    }

    private static string[] Entries(string catalogue)
    {
        using var document = System.Text.Json.JsonDocument.Parse(catalogue);
        // The raw text keeps each entry exactly as written, so tests can replace or cut parts of
        // it. The array is filled before the parsed document is disposed, on which the elements
        // depend.
        return [.. document.RootElement.EnumerateArray().Select(e => e.GetRawText())];
    }

    /// <summary>
    /// Makes a changed copy in which just the streaming-assets folder differs; the host's own paths
    /// stay as they are.
    /// </summary>
    private EnginePaths Paths(string streamingAssets) => host.World.Paths with { StreamingAssetsFolder = streamingAssets };
}
