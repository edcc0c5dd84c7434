using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// The shelf's catalogue: the ordered list of books, where a book's position is the book index every look-up uses.
/// It answers how many books there are, which cover a book shows in a language, and which story document and
/// asset bundle a book opens in a language and level. Failed look-ups are logged and answer nothing.
/// </summary>
public sealed class BookInfoManager : Component
{
    /// <summary>The catalogue in book-index order; set when the shelf scene is built and never changed afterwards.</summary>
    public List<BookInfo>? m_bookInfos;

    /// <summary>The size in pixels a cover is decoded at: the cover slot's picture on the 1920 x 1080 canvas.</summary>
    public (int Width, int Height) m_coverPixels = (448, 338);

    private ShelfCovers? m_covers;

    /// <summary>The covers decoded now for the shelf's pages; made when a cover is first asked for.</summary>
    public ShelfCovers Covers => m_covers ??= new ShelfCovers(World.Paths, m_coverPixels.Width, m_coverPixels.Height);

    /// <summary>The number of books in the catalogue (0 without a list).</summary>
    public int GetTotalBookCount() => m_bookInfos?.Count ?? 0;

    /// <summary>
    /// The cover of a book in a language, or null when the book or a cover for that language is missing. A slot past
    /// the last book and a book in one language only are normal on a shelf, so those are said at information level;
    /// a negative index, a book without a cover list, or a language that is none, is an error.
    /// </summary>
    public Sprite? GetBookCoverWithLanguage(int i_bookIndex, ReaderLanguage i_language)
    {
        var book = BookAt(i_bookIndex);
        var cover = book?.BookCover?.Find(c => c is not null && c.BookLanguage == i_language);
        if (cover is null)
        {
            bool normal = book is null ? i_bookIndex >= 0 : book.BookCover is not null && IsLanguage(i_language);
            Say(normal, "Unable to get cover image for book with index {0} and language {1}.", i_bookIndex, i_language);
            return null;
        }

        return cover.BookCoverSprite ?? (cover.BookCoverPath is { } path ? Covers.Get(path, book!.CataloguePosition) : null);
    }

    /// <summary>
    /// Keeps decoded the covers in <paramref name="i_language"/> of the books <paramref name="i_shown"/> (now) and
    /// <paramref name="i_beside"/> (in the background), letting every other cover go.
    /// </summary>
    public void KeepCovers(IEnumerable<int> i_shown, IEnumerable<int> i_beside, ReaderLanguage i_language)
    {
        Covers.Keep(CoverPaths(i_shown, i_language), CoverPaths(i_beside, i_language), World.Clock.FrameCount);
    }

    private List<(string Path, int Book)> CoverPaths(IEnumerable<int> books, ReaderLanguage language) =>
        [.. books.Select(BookAt).OfType<BookInfo>()
            .Select(book => (Path: book.BookCover?.Find(c => c is not null && c.BookLanguage == language)?.BookCoverPath, Book: book.CataloguePosition))
            .Where(cover => cover.Path is not null)
            .Select(cover => (cover.Path!, cover.Book))];

    /// <summary>Reads the catalogue file again and lets every decoded cover go, since a cover's file may have been replaced.</summary>
    public void Reload()
    {
        m_covers?.Dispose();
        m_covers = null;
        m_bookInfos = BookCatalogue.Load(World.Paths);
    }

    /// <summary>Takes in the covers decoded in the background since the last frame.</summary>
    protected override void Update() => m_covers?.Collect(World.Clock.FrameCount);

    /// <summary>
    /// The story document's file name and the asset bundle's name of a book in a language and level, file name first;
    /// both null when the book has no such version (said at information level, as a book without that level or an
    /// empty slot is normal) or its entry is broken (an error).
    /// </summary>
    public (string? FileName, string? AssetBundleName) GetBookFileNameAndAssetBundle(int i_bookIndex, ReaderLanguage i_language, int i_bookLevel) =>
        FindBookFileNameAndAssetBundle(m_bookInfos, i_bookIndex, i_language, i_bookLevel);

    /// <summary>True when the book at <paramref name="i_bookIndex"/> opens a story document in that language and level; asks without a message.</summary>
    public bool HasBook(int i_bookIndex, ReaderLanguage i_language, int i_bookLevel) =>
        Find(m_bookInfos, i_bookIndex, i_language, i_bookLevel).Failure is null;

    /// <summary>
    /// The story-document look-up over a catalogue, with the shelf's answers and messages. A book asked for by name
    /// (<paramref name="asked"/>, as the command line's is) that is missing is an error, since someone wanted exactly it;
    /// on the shelf a book without that level is normal.
    /// </summary>
    public static (string? FileName, string? AssetBundleName) FindBookFileNameAndAssetBundle(IReadOnlyList<BookInfo>? i_books, int i_bookIndex, ReaderLanguage i_language, int i_bookLevel, bool asked = false)
    {
        var (fileName, bundleName, failure, normal) = Find(i_books, i_bookIndex, i_language, i_bookLevel);
        if (failure is not null)
        {
            Say(normal && !asked, "Unable to find book details with book index: {0}, language: {1} and level: {2}. Message: {3}", i_bookIndex, i_language, i_bookLevel, failure);
            return (null, null);
        }

        return (fileName, bundleName);
    }

    private static (string? FileName, string? AssetBundleName, string? Failure, bool Normal) Find(IReadOnlyList<BookInfo>? i_books, int i_bookIndex, ReaderLanguage i_language, int i_bookLevel)
    {
        var book = i_books is not null && i_bookIndex >= 0 && i_bookIndex < i_books.Count ? i_books[i_bookIndex] : null;
        var match = book?.BookTitleTranslations?.Find(t => t is not null && t.BookLanguage == i_language && t.BookLevel == i_bookLevel);
        (string? failure, bool normal) = (book, match) switch
        {
            (null, _) => ($"the book index lies outside the catalogue of {i_books?.Count ?? 0} books.", i_bookIndex >= 0),
            ({ BookTitleTranslations: null }, _) => ("the book lists no story documents.", false),
            (_, null) => ("the book has no story document for that language and level.", IsLanguage(i_language)),
            ({ BookAssetBundleName: null }, _) => ("the book names no asset bundle.", false),
            (_, { BookFileName: null }) => ("the story document for that language and level has no file name.", false),
            _ => (null, true),
        };
        return failure is null ? (match!.BookFileName, book!.BookAssetBundleName, null, true) : (null, null, failure, normal);
    }

    private static bool IsLanguage(ReaderLanguage language) => language is >= 0 and < ReaderLanguage.Count;

    private static void Say(bool normal, string message, params object?[] args)
    {
        if (normal)
        {
            Log.Info(message, args);
        }
        else
        {
            Log.Error(message, args);
        }
    }

    /// <summary>The catalogue's cover pictures were loaded for this shelf scene; they are released with it.</summary>
    protected override void OnDestroy()
    {
        m_covers?.Dispose();
        foreach (var sprite in (m_bookInfos ?? []).SelectMany(book => book?.BookCover ?? []).Select(cover => cover?.BookCoverSprite).OfType<Sprite>().Distinct())
        {
            sprite.Texture.Unload();
            sprite.Unload();
        }
    }

    private BookInfo? BookAt(int index) => m_bookInfos is { } books && index >= 0 && index < books.Count ? books[index] : null;
}
