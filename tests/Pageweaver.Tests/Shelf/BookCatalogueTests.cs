using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class BookCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_sample_catalogue_gives_the_shelf_in_book_index_order_with_its_covers_and_documents()
    {
        var books = BookCatalogue.Load(Paths(ShelfSession.SampleLibrary));

        Assert.Equal(["differentplaces", "mycolours", "catanddog", "dayandnight"], books.Select(b => b.BookAssetBundleName));
        var catAndDog = books[2];
        Assert.Equal(
            [(ReaderLanguage.English, "Covers/catanddog_en.png"), (ReaderLanguage.Swahili, "Covers/catanddog_sw.png")],
            catAndDog.BookCover!.Select(c => (c.BookLanguage, c.BookCoverSprite!.Name)));
        Assert.Equal((512, 384), (catAndDog.BookCover![0].BookCoverSprite!.Texture.Width, catAndDog.BookCover[0].BookCoverSprite!.Texture.Height));
        Assert.Equal(
            [(1, ReaderLanguage.English, "CatAndDog_EN_L1"), (1, ReaderLanguage.Swahili, "CatAndDog_SW_L1"), (2, ReaderLanguage.English, "CatAndDog_EN_L2"), (2, ReaderLanguage.Swahili, "CatAndDog_SW_L2")],
            catAndDog.BookTitleTranslations!.Select(t => (t.BookLevel, t.BookLanguage, t.BookFileName)));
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

    [Theory]
    [InlineData("[ { \"BookAssetBundleName\": \"a\" ", "it is not valid JSON: ")]
    [InlineData("{ \"books\": [] }", "it is not a JSON array of books.")]
    [InlineData("[ { \"BookAssetBundleName\": \"a\" }, 3 ]", "book 1 is not a JSON object.")]
    [InlineData("[ { \"BookAssetBundleName\": \"a\" }, { \"BookCover\": [ { \"BookLanguage\": \"English\" } ] } ]", "book 1: ")]
    public void A_broken_catalogue_gives_an_empty_shelf_and_says_why(string json, string why)
    {
        using var library = ShelfLibrary.WithCatalogueText(json);

        Assert.Empty(BookCatalogue.Load(Paths(library.Folder)));
        var error = Assert.Single(host.LogSink.At(LogLevel.Error));
        Assert.StartsWith("The book catalogue \"catalogue.json\" is broken: ", error);
        Assert.Contains(why, error);
        Assert.EndsWith(" The shelf stays empty.", error);
    }

    [Theory]
    [InlineData("../outside.png", "The cover \"../outside.png\" of book 0 cannot be shown: the path \"../outside.png\" does not lead into the streaming-assets folder.")]
    [InlineData("/etc/hostname", "The cover \"/etc/hostname\" of book 0 cannot be shown: the path \"/etc/hostname\" does not lead into the streaming-assets folder.")]
    [InlineData("Covers/none.png", "The cover \"Covers/none.png\" of book 0 cannot be shown: there is no file \"Covers/none.png\" in the streaming-assets folder.")]
    [InlineData("Covers/broken.png", "The cover \"Covers/broken.png\" of book 0 cannot be shown: its file is not a PNG image.")]
    public void A_cover_that_cannot_be_read_is_reported_and_the_book_stays_on_the_shelf(string path, string message)
    {
        using var library = ShelfLibrary.WithBooks(1);
        library.WriteFile("Covers/broken.png", "not a picture"u8.ToArray());
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(library.Folder)!, "outside.png"), TestPng.Solid(2, 2, 1, 2, 3));
        library.WriteCatalogue(ShelfLibrary.Catalogue(1).Replace(ShelfLibrary.CoverPath(0, ReaderLanguage.English), path));

        var books = BookCatalogue.Load(Paths(library.Folder));

        var book = Assert.Single(books);
        Assert.Null(book.BookCover![0].BookCoverSprite);
        Assert.Equal(ShelfLibrary.CoverPath(0, ReaderLanguage.Swahili), book.BookCover[1].BookCoverSprite?.Name);
        Assert.Equal([message], host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void A_cover_shared_by_two_books_is_read_once()
    {
        using var library = ShelfLibrary.WithBooks(2);
        library.WriteCatalogue(ShelfLibrary.Catalogue(2).Replace(ShelfLibrary.CoverPath(1, ReaderLanguage.English), ShelfLibrary.CoverPath(0, ReaderLanguage.English)));

        var books = BookCatalogue.Load(Paths(library.Folder));

        Assert.Same(books[0].BookCover![0].BookCoverSprite, books[1].BookCover![0].BookCoverSprite);
    }

    private EnginePaths Paths(string streamingAssets) => host.World.Paths with { StreamingAssetsFolder = streamingAssets };
}
