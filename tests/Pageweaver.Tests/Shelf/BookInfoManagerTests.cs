/*
 * Checks the lookups of BookInfoManager, a component that holds the list of books and answers by
 * book index, language and level. The constructor attaches one to a scene object in a headless
 * host and fills it with two small books whose gaps the tests use. A lookup that fails is expected
 * to return null, or a pair of nulls, and to leave a message whose level separates normal gaps
 * from wrong arguments or incomplete book data.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class BookInfoManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so the host exists before
    /// the pictures and the scene object are made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Sprite catEnglish = Picture("cat-en");
    private readonly Sprite catSwahili = Picture("cat-sw");
    private readonly Sprite dogEnglish = Picture("dog-en");
    private readonly BookInfoManager catalogue;

    public BookInfoManagerTests()
    {
        catalogue = new SceneObject("BookInfoManager").AddComponent<BookInfoManager>();
        // Valid indexes are 0 and 1, so 2 is the first empty slot. Book 0 has both languages but
        // only level 1. Book 1 has an English cover only, though it does have a Swahili story at
        // level 3, so covers and stories can differ in the languages they offer.
        catalogue.m_bookInfos =
        [
            new BookInfo
            {
                BookAssetBundleName = "catanddog",
                BookCover = [Cover(ReaderLanguage.English, catEnglish), Cover(ReaderLanguage.Swahili, catSwahili)],
                BookTitleTranslations = [Title(1, ReaderLanguage.English, "Cat_EN_L1"), Title(1, ReaderLanguage.Swahili, "Cat_SW_L1")],
            },
            new BookInfo
            {
                // English only; level 2 appears for English twice, and the first one counts.
                BookAssetBundleName = "dog",
                BookCover = [Cover(ReaderLanguage.English, dogEnglish)],
                BookTitleTranslations =
                [
                    Title(1, ReaderLanguage.English, "Dog_EN_L1"),
                    Title(3, ReaderLanguage.Swahili, "Dog_SW_L3"),
                    Title(2, ReaderLanguage.English, "Dog_EN_L2"),
                    Title(2, ReaderLanguage.English, "Dog_EN_L2_later"),
                ],
            },
        ];
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, ReaderLanguage.English, "cat-en")]
    [InlineData(0, ReaderLanguage.Swahili, "cat-sw")]
    [InlineData(1, ReaderLanguage.English, "dog-en")]
    public void A_cover_is_found_by_book_and_language_without_a_message(int book, ReaderLanguage language, string picture)
    {
        // Matching by name shows which of the three pictures was chosen, as each one has its own.
        Assert.Equal(picture, catalogue.GetBookCoverWithLanguage(book, language)?.Name);
        Assert.Empty(host.LogSink.Entries);
    }

    // A slot past the last book and a book in one language only are normal on a shelf; a bad index or language is not.
    [Theory]
    [InlineData(2, ReaderLanguage.English, LogLevel.Information, "Unable to get cover image for book with index 2 and language English.")]
    [InlineData(-1, ReaderLanguage.English, LogLevel.Error, "Unable to get cover image for book with index -1 and language English.")]
    [InlineData(1, ReaderLanguage.Swahili, LogLevel.Information, "Unable to get cover image for book with index 1 and language Swahili.")]
    [InlineData(0, ReaderLanguage.Count, LogLevel.Error, "Unable to get cover image for book with index 0 and language Count.")]
    [InlineData(0, (ReaderLanguage)7, LogLevel.Error, "Unable to get cover image for book with index 0 and language 7.")]
    public void A_missing_cover_gives_no_picture_and_one_message(int book, ReaderLanguage language, LogLevel level, string message)
    {
        // Index 2 is just past the two books and only gives information, while -1 is an error.
        // Likewise Swahili for book 1 is a plain gap, but Count and 7 are not languages of a book.
        // The value 7 has no name in the enum, so the message prints the number.
        Assert.Null(catalogue.GetBookCoverWithLanguage(book, language));
        // The whole log is compared, which fixes the level, the text and the fact that there is
        // one entry.
        Assert.Equal([new LogEntry(level, message)], host.LogSink.Entries);
    }

    [Theory]
    [InlineData(0, ReaderLanguage.Swahili, 1, "Cat_SW_L1", "catanddog")]
    [InlineData(1, ReaderLanguage.English, 2, "Dog_EN_L2", "dog")]
    [InlineData(1, ReaderLanguage.Swahili, 3, "Dog_SW_L3", "dog")]
    public void A_story_document_is_found_by_book_language_and_level_first_match_first(int book, ReaderLanguage language, int level, string file, string bundle)
    {
        // For book 1, English, level 2, two titles match. "Dog_EN_L2" stands before
        // "Dog_EN_L2_later" in the list and must win, so the order of the titles has a meaning.
        Assert.Equal((file, bundle), catalogue.GetBookFileNameAndAssetBundle(book, language, level));
        Assert.True(catalogue.HasBook(book, language, level));
        Assert.Empty(host.LogSink.Entries);
    }

    // A book without that level or language, like an empty slot, is normal; a bad index or language is not.
    [Theory]
    [InlineData(2, ReaderLanguage.English, 1, LogLevel.Information, "Unable to find book details with book index: 2, language: English and level: 1. Message: the book index lies outside the catalogue of 2 books.")]
    [InlineData(-1, ReaderLanguage.English, 1, LogLevel.Error, "Unable to find book details with book index: -1, language: English and level: 1. Message: the book index lies outside the catalogue of 2 books.")]
    [InlineData(0, ReaderLanguage.English, 2, LogLevel.Information, "Unable to find book details with book index: 0, language: English and level: 2. Message: the book has no story document for that language and level.")]
    [InlineData(1, ReaderLanguage.Swahili, 1, LogLevel.Information, "Unable to find book details with book index: 1, language: Swahili and level: 1. Message: the book has no story document for that language and level.")]
    [InlineData(1, ReaderLanguage.English, 3, LogLevel.Information, "Unable to find book details with book index: 1, language: English and level: 3. Message: the book has no story document for that language and level.")]
    [InlineData(0, ReaderLanguage.Count, 1, LogLevel.Error, "Unable to find book details with book index: 0, language: Count and level: 1. Message: the book has no story document for that language and level.")]
    public void A_missing_story_document_gives_two_absent_names_and_one_message(int book, ReaderLanguage language, int level, LogLevel logLevel, string message)
    {
        // The file name and the bundle name are given together or not at all, so a caller never
        // gets one without the other.
        Assert.Equal((null, null), catalogue.GetBookFileNameAndAssetBundle(book, language, level));
        Assert.False(catalogue.HasBook(book, language, level));
        // Both calls above ran with the same arguments, and together they may leave only one
        // entry.
        Assert.Equal([new LogEntry(logLevel, message)], host.LogSink.Entries);
    }

    [Fact]
    public void A_book_without_a_bundle_name_never_gives_half_an_answer()
    {
        // Book 0 still lists Cat_EN_L1 for this language and level, so the document is found and
        // only the bundle is missing. That is logged as an error, because the book's data is
        // incomplete and not just lacking a translation.
        catalogue.m_bookInfos![0].BookAssetBundleName = null;

        Assert.Equal((null, null), catalogue.GetBookFileNameAndAssetBundle(0, ReaderLanguage.English, 1));
        Assert.False(catalogue.HasBook(0, ReaderLanguage.English, 1));
        Assert.Equal(
            ["Unable to find book details with book index: 0, language: English and level: 1. Message: the book names no asset bundle."],
            host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void Books_without_lists_answer_nothing_and_say_so()
    {
        // Neither covers nor titles are set on this book. Both lookups must cope with that and log
        // errors, whereas a list that merely lacks the wanted language gives information only.
        catalogue.m_bookInfos = [new BookInfo { BookAssetBundleName = "bare" }];

        Assert.Null(catalogue.GetBookCoverWithLanguage(0, ReaderLanguage.English));
        Assert.Equal((null, null), catalogue.GetBookFileNameAndAssetBundle(0, ReaderLanguage.English, 1));
        Assert.Equal(
            [
                "Unable to get cover image for book with index 0 and language English.",
                "Unable to find book details with book index: 0, language: English and level: 1. Message: the book lists no story documents.",
            ],
            host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void The_book_count_is_the_catalogue_length_and_zero_when_empty_or_missing()
    {
        Assert.Equal(2, catalogue.GetTotalBookCount());
        catalogue.m_bookInfos = [];
        Assert.Equal(0, catalogue.GetTotalBookCount());
        // A null list counts as zero books and must not throw.
        catalogue.m_bookInfos = null;
        Assert.Equal(0, catalogue.GetTotalBookCount());
    }

    [Fact]
    public void The_cover_pictures_are_released_with_the_shelf()
    {
        // The manager owns the sprites placed in its book list: destroying its scene object
        // destroys them and releases their textures. A sprite that is needed for longer must not
        // be handed to it.
        host.World.DestroyImmediate(catalogue.SceneObject);

        Assert.All([catEnglish, catSwahili, dogEnglish], sprite => Assert.True(sprite.IsDestroyed && sprite.Texture.IsReleased));
    }

    /// <summary>
    /// The picture is 4 by 3 pixels with 4 bytes each, so the buffer has 48 bytes.
    /// </summary>
    private static Sprite Picture(string name) => new(name, new Texture(name, 4, 3, new byte[4 * 3 * 4]));

    private static BookCoverTranslation Cover(ReaderLanguage language, Sprite sprite) => new() { BookLanguage = language, BookCoverSprite = sprite };

    /// <summary>
    /// The level comes before the language here, while the manager's lookups take the language
    /// first.
    /// </summary>
    private static BookTitleTranslation Title(int level, ReaderLanguage language, string file) => new() { BookLevel = level, BookLanguage = language, BookFileName = file };
}
