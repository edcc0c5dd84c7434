/*
 * Exercises paging and cover decoding on a generated library far larger than one page. Hundreds
 * writes the files and a catalogue that spreads the books over levels and languages, and Expected
 * applies the same rule to list the books a given shelf should show. The tests page through with
 * the right arrow and compare the covers, or the set kept decoded, with that list. A smaller
 * library serves to check the size at which a cover is decoded.
 */
using System.Text.Json;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfOfHundredsTests
{
    private const int PageSize = ShelfScene.Columns * ShelfScene.Rows;
    private const int Books = 300;

    /// <summary>Book b is at level b % 3 + 1 in English, and in Swahili too when b is even.</summary>
    private static ShelfLibrary Hundreds()
    {
        // This also writes a catalogue, which the one built below replaces. Documents exist for
        // levels 1 and 2 only, which is enough because no test here opens a book.
        var library = ShelfLibrary.WithBooks(Books);
        var entries = Enumerable.Range(0, Books).Select(book =>
        {
            // Book 3 is odd and gets English alone at level 1; book 4 gets both languages at level
            // 2.
            var languages = book % 2 == 0 ? new[] { ReaderLanguage.English, ReaderLanguage.Swahili } : [ReaderLanguage.English];
            return new
            {
                BookAssetBundleName = ShelfLibrary.BundleName(book),
                BookCover = languages.Select(language => new { BookLanguage = (int)language, BookCoverSprite = ShelfLibrary.CoverPath(book, language) }),
                BookTitleTranslations = languages.Select(language => new { BookLevel = (book % 3) + 1, BookLanguage = (int)language, BookFileName = ShelfLibrary.DocumentName(book, language, (book % 3) + 1) }),
            };
        });
        library.WriteCatalogue(JsonSerializer.Serialize(entries));
        return library;
    }

    /// <summary>
    /// Must follow the same rule as Hundreds. Level 1 in English gives 0, 3, 6 up to 297, a hundred
    /// books; a level in Swahili keeps the even half, fifty.
    /// </summary>
    private static List<int> Expected(int level, ReaderLanguage language) =>
        [.. Enumerable.Range(0, Books).Where(book => (book % 3) + 1 == level && (language == ReaderLanguage.English || book % 2 == 0))];

    [Theory]
    [InlineData(0, ReaderLanguage.English)]
    [InlineData(1, ReaderLanguage.Swahili)]
    [InlineData(2, ReaderLanguage.Swahili)]
    public void Paging_shows_every_book_at_the_level_in_the_language_once_in_order_and_no_other(int levelButton, ReaderLanguage language)
    {
        using var library = Hundreds();
        using var shelf = new ShelfSession(library.Folder, storedLanguage: language);
        // The shelf opens at level 1, so button 0 needs no tap.
        if (levelButton != 0)
        {
            shelf.Tap(shelf.Level(levelButton));
        }

        var expected = Expected(levelButton + 1, language);
        var seen = new List<string?>();
        int pages = 1;
        // The first page is gathered here because the loop adds a page only after turning to it.
        seen.AddRange(shelf.CoverNames);
        while (shelf.RightArrowShown)
        {
            shelf.Tap(shelf.Screen.m_navigationButtonRight!);
            seen.AddRange(shelf.CoverNames);
            pages++;
        }

        // Division rounded up: with six covers to a page, 100 books need 105 / 6 = 17 pages and 50
        // books need 55 / 6 = 9.
        Assert.Equal((expected.Count + PageSize - 1) / PageSize, pages);
        Assert.Equal(expected.Select(book => ShelfLibrary.CoverPath(book, language)), seen.OfType<string>());
        // Empty slots may only trail the last book: 17 pages have 102 slots, so the last two are
        // null for 100 books.
        Assert.All(seen.Skip(expected.Count), Assert.Null);
        Assert.True(shelf.LeftArrowShown);
        Assert.Empty(shelf.Errors);
    }

    [Fact]
    public void Only_the_covers_of_the_page_shown_and_the_pages_beside_it_stay_decoded()
    {
        using var library = Hundreds();
        using var shelf = new ShelfSession(library.Folder);
        var books = Expected(1, ReaderLanguage.English);
        var covers = shelf.Catalogue.Covers;

        for (int page = 0; page < 8; page++)
        {
            // Decoding beside the shown page must be finished before the counts are read.
            covers.WaitForBeside();
            // Page 0 has no left neighbour and keeps books 0 to 11 of the list; page 1 keeps 0 to
            // 17, and page 2 skips six and keeps 6 to 23. Eight of the 17 pages are visited, so a
            // full right neighbour always exists.
            var kept = books.Skip(Math.Max(0, (page - 1) * PageSize)).Take(page == 0 ? 2 * PageSize : 3 * PageSize).ToList();
            Assert.Equal(kept.Count, covers.DecodedCount);
            Assert.All(kept, book => Assert.True(covers.Holds(ShelfLibrary.CoverPath(book, ReaderLanguage.English))));
            Assert.All(books.Except(kept), book => Assert.False(covers.Holds(ShelfLibrary.CoverPath(book, ReaderLanguage.English))));
            shelf.Tap(shelf.Screen.m_navigationButtonRight!);
        }

        Assert.Empty(shelf.Errors);
    }

    [Fact]
    public void A_cover_whose_file_is_larger_than_its_slot_is_decoded_at_the_slots_size()
    {
        using var library = ShelfLibrary.WithBooks(2);
        // Written before the session opens, so the shelf finds the large file. The divisors keep
        // both colour ramps within a byte: 2999 / 12 and 2249 / 9 both give 249.
        library.WriteFile(ShelfLibrary.CoverPath(1, ReaderLanguage.English), TestPng.Encode(3000, 2250, (x, row) => ((byte)(x / 12), (byte)(row / 9), 120, 255)));
        using var shelf = new ShelfSession(library.Folder);

        var big = shelf.Slot(1).m_bookCoverImage!.Sprite!;
        var small = shelf.Slot(0).m_bookCoverImage!.Sprite!;

        // 448 by 336 keeps the 4:3 shape of 3000 by 2250, while the 8 by 6 cover is not enlarged.
        Assert.Equal((448, 336), (big.Texture.Width, big.Texture.Height));
        Assert.Equal((8, 6), (small.Texture.Width, small.Texture.Height));
        Assert.True(shelf.Catalogue.Covers.DecodedPixels <= 2L * shelf.Catalogue.m_coverPixels.Width * shelf.Catalogue.m_coverPixels.Height);
    }
}
