/*
 * Drives the shelf scene on a headless host and checks its paging, level and language filtering,
 * cover launches and set-up errors. A test builds a library of numbered books with ShelfLibrary,
 * opens a ShelfSession on that folder, taps objects or calls the screen, then reads back covers,
 * arrows, log and launches. The library is declared before the session, so the session is disposed
 * first. Set-up runs in the first frame, so a test that needs a part missing opens with open:
 * false, calls Load, removes the part and then calls Step.
 */
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Tests.Shelf;

public sealed class ShelfScreenTests
{
    /// <summary>
    /// Slots on one page, taken from the scene's grid so that the paging tests follow a change of
    /// layout. Some tests still rely on six slots through literals, such as four books followed by
    /// two nulls, or a tap on slot 5.
    /// </summary>
    private const int PageSize = ShelfScene.Columns * ShelfScene.Rows;

    [Fact]
    public void An_empty_catalogue_hides_both_arrows_and_shows_every_slot_empty_in_one_calm_colour_without_a_border()
    {
        using var library = ShelfLibrary.WithBooks(0);
        using var shelf = new ShelfSession(library.Folder);

        Assert.Equal(PageSize, shelf.Screen.m_bookCoversCount);
        Assert.False(shelf.LeftArrowShown);
        Assert.False(shelf.RightArrowShown);
        Assert.All(shelf.CoverNames, Assert.Null);
        Assert.All(shelf.Screen.m_bookCovers!, slot => Assert.True(slot.IsEmpty));
        // An empty slot has no sprite, so its look is just the image's colour; one shared constant
        // for all slots is what makes the empty shelf uniform.
        Assert.All(shelf.Screen.m_bookCovers!, slot => Assert.Equal(BookCoverButton.EmptySlotColor, slot.m_bookCoverImage!.Color));
        Assert.All(shelf.Screen.m_bookCovers!, slot => Assert.False(slot.m_borderImage!.Enabled));
        Assert.Empty(shelf.Errors);
        // Empty and dimmed are separate states: dimming marks a book that cannot be opened, so a
        // slot without a book must not have it.
        Assert.DoesNotContain(shelf.Screen.m_bookCovers!, slot => slot.IsDimmed);
    }

    [Fact]
    public void A_full_first_page_and_nothing_beyond_it_hides_both_arrows()
    {
        // The boundary case: the last book fills the last slot, so a forward arrow here would lead
        // to an empty page.
        using var library = ShelfLibrary.WithBooks(PageSize);
        using var shelf = new ShelfSession(library.Folder);

        Assert.False(shelf.LeftArrowShown);
        Assert.False(shelf.RightArrowShown);
        Assert.Equal(Enumerable.Range(0, PageSize).Select(b => ShelfLibrary.CoverPath(b, ReaderLanguage.English)), shelf.CoverNames);
        Assert.Empty(shelf.Errors);
    }

    [Fact]
    public void One_book_past_the_first_page_shows_the_forward_arrow_which_pages_to_it_alone()
    {
        using var library = ShelfLibrary.WithBooks(PageSize + 1);
        using var shelf = new ShelfSession(library.Folder);
        Assert.False(shelf.LeftArrowShown);
        Assert.True(shelf.RightArrowShown);

        shelf.Tap(shelf.Screen.m_navigationButtonRight!);

        Assert.Equal(PageSize, shelf.Screen.PagingStartIndex);
        // The second page starts at book index PageSize. With six slots and seven books, book 6
        // sits in slot 0 and the other five slots must lose the covers they had on page one.
        Assert.Equal(new[] { ShelfLibrary.CoverPath(PageSize, ReaderLanguage.English) }.Concat(Enumerable.Repeat<string?>(null, PageSize - 1)), shelf.CoverNames);
        Assert.True(shelf.LeftArrowShown);
        Assert.False(shelf.RightArrowShown);

        shelf.Tap(shelf.Screen.m_navigationButtonLeft!);

        Assert.Equal(0, shelf.Screen.PagingStartIndex);
        Assert.Equal(Enumerable.Range(0, PageSize).Select(b => ShelfLibrary.CoverPath(b, ReaderLanguage.English)), shelf.CoverNames);
        Assert.False(shelf.LeftArrowShown);
        Assert.True(shelf.RightArrowShown);
    }

    [Fact]
    public void A_hidden_arrow_cannot_be_tapped()
    {
        using var library = ShelfLibrary.WithBooks(PageSize);
        using var shelf = new ShelfSession(library.Folder);

        // Tap sends a pointer press to the arrow's place on the screen, so this checks that the
        // hidden arrow takes no input there, not just that it isn't drawn.
        shelf.Tap(shelf.Screen.m_navigationButtonRight!);

        Assert.Equal(0, shelf.Screen.PagingStartIndex);
    }

    [Fact]
    public void Paging_back_from_the_first_page_stays_there_and_its_empty_slots_keep_their_calm_colour()
    {
        using var library = ShelfLibrary.WithBooks(4);
        using var shelf = new ShelfSession(library.Folder);
        // Drops what opening the shelf logged, so the error check below covers the click alone.
        shelf.Log.Clear();

        // Click calls the button directly. A pointer tap would not reach the hidden arrow, so this
        // is the way to exercise the lower bound of the paging itself.
        shelf.Screen.m_navigationButtonLeft!.Click();

        Assert.Equal(0, shelf.Screen.PagingStartIndex);
        // Four books in slots 0 to 3, then two empty slots: this line holds only while a page has
        // six.
        Assert.Equal(Enumerable.Range(0, 4).Select(b => ShelfLibrary.CoverPath(b, ReaderLanguage.English)).Concat([null, null]), shelf.CoverNames);
        Assert.All(shelf.Screen.m_bookCovers!.Skip(4), slot => Assert.Equal(BookCoverButton.EmptySlotColor, slot.m_bookCoverImage!.Color));
        Assert.All(shelf.Screen.m_bookCovers!.Take(4), slot => Assert.Equal(Color.White, slot.m_bookCoverImage!.Color));
        Assert.Empty(shelf.Errors);
        Assert.False(shelf.LeftArrowShown);
    }

    [Fact]
    public void The_language_toggle_stores_the_language_and_shows_the_first_page_of_its_books_with_the_borders_unchanged()
    {
        using var library = ShelfLibrary.WithBooks(PageSize + 1);
        using var shelf = new ShelfSession(library.Folder);
        // Moves to the second page first, so that the return to index 0 after the language change
        // can be seen.
        shelf.Tap(shelf.Screen.m_navigationButtonRight!);
        // ToList copies the colours now. Left lazy, the query would run after the tap and compare
        // the new colours with themselves.
        var borders = shelf.Screen.m_bookCovers!.Select(s => s.m_borderImage!.Color).ToList();
        var toggle = shelf.Screen.m_readerLanguageToggle!;

        shelf.Tap(toggle);

        Assert.Equal(ReaderLanguage.Swahili, shelf.StoredLanguage);
        Assert.Equal(0, shelf.Screen.PagingStartIndex);
        Assert.Equal(Enumerable.Range(0, PageSize).Select(b => ShelfLibrary.CoverPath(b, ReaderLanguage.Swahili)), shelf.CoverNames);
        Assert.Equal(borders, shelf.Screen.m_bookCovers!.Select(s => s.m_borderImage!.Color));
        Assert.Equal(ReaderLanguage.Swahili, toggle.m_currentLanguage);
        Assert.Equal(ShelfResources.ToggleSwahiliState, toggle.m_toggleAnimator!.CurrentStateName);
        Assert.Equal(ShelfResources.SwitchToSwahiliSound, toggle.m_audioSource!.Clip?.Name);
        Assert.True(toggle.m_audioSource.IsPlaying);

        // The second tap switches back, which shows that the toggle works both ways and that the
        // covers follow it.
        shelf.Tap(toggle);

        Assert.Equal(ReaderLanguage.English, shelf.StoredLanguage);
        Assert.Equal(ShelfLibrary.CoverPath(0, ReaderLanguage.English), shelf.CoverNames[0]);
    }

    [Fact]
    public void A_level_tap_tints_every_border_and_changes_no_cover()
    {
        // Three books leave slots 3 onward empty, so the test can watch both pictures and plain
        // colours across the level change.
        using var library = ShelfLibrary.WithBooks(3);
        using var shelf = new ShelfSession(library.Folder);
        Assert.All(shelf.Screen.m_bookCovers!, s => Assert.Equal(ShelfResources.Levels[0].Colour, s.m_borderImage!.Color));
        var covers = shelf.CoverNames;
        // Copied before the tap for comparison afterwards; only the empty slots are taken, as they
        // are the ones that show a plain colour.
        var plainColours = shelf.Screen.m_bookCovers!.Skip(3).Select(s => s.m_bookCoverImage!.Color).ToList();

        shelf.Tap(shelf.Level(1));
        // Runs thirty more frames so the animators have time to move on before their states are
        // read.
        shelf.Step(30);

        Assert.Equal(1, shelf.Screen.CurrentlyActiveBookLevel);
        Assert.All(shelf.Screen.m_bookCovers!, s => Assert.Equal(ShelfResources.Levels[1].Colour, s.m_borderImage!.Color));
        // The covers stay the same because these books also have a text at the second level; with
        // books that lack one, the level filter would change the shelf.
        Assert.Equal(covers, shelf.CoverNames);
        Assert.Equal(plainColours, shelf.Screen.m_bookCovers!.Skip(3).Select(s => s.m_bookCoverImage!.Color));
        Assert.Equal(ShelfResources.LevelSelectedState, shelf.Level(1).m_animator!.CurrentStateName);
        Assert.Equal(ShelfResources.LevelUnselectedState, shelf.Level(0).m_animator!.CurrentStateName);
        Assert.Equal(ShelfResources.LevelUnselectedState, shelf.Level(2).m_animator!.CurrentStateName);
    }

    [Fact]
    public void Tapping_the_active_level_again_does_nothing_at_all()
    {
        using var library = ShelfLibrary.WithBooks(3);
        using var shelf = new ShelfSession(library.Folder);
        shelf.Tap(shelf.Level(2));
        shelf.Step(30);
        // The time spent in the selected state so far. A larger value after the second tap shows
        // that the animation ran on and was not started again from zero.
        var time = shelf.Level(2).m_animator!.StateTime;
        // A marker colour set by hand: if the second tap applied the level again, the borders
        // would be tinted and the black would be lost.
        shelf.Screen.m_bookCovers![0].SetBorderColor(Color.Black);

        shelf.Tap(shelf.Level(2));

        Assert.Equal(2, shelf.Screen.CurrentlyActiveBookLevel);
        Assert.Equal(ShelfResources.LevelSelectedState, shelf.Level(2).m_animator!.CurrentStateName);
        Assert.True(shelf.Level(2).m_animator!.StateTime > time);
        Assert.Equal(Color.Black, shelf.Screen.m_bookCovers[0].m_borderImage!.Color);
    }

    [Fact]
    public void A_stored_Swahili_preference_opens_the_shelf_in_Swahili_with_the_toggle_already_there_and_silent()
    {
        using var library = ShelfLibrary.WithBooks(2);
        using var shelf = new ShelfSession(library.Folder, storedLanguage: ReaderLanguage.Swahili);
        var toggle = shelf.Screen.m_readerLanguageToggle!;

        Assert.Equal([ShelfLibrary.CoverPath(0, ReaderLanguage.Swahili), ShelfLibrary.CoverPath(1, ReaderLanguage.Swahili)], shelf.CoverNames.Take(2));
        Assert.Equal(ReaderLanguage.Swahili, toggle.m_currentLanguage);
        // The toggle must already rest on its last frame, the Swahili end of the animation,
        // instead of playing its way there on opening.
        Assert.Equal(ShelfResources.ToggleFrame(ShelfResources.ToggleFrameCount - 1), toggle.GetComponent<Image>()!.Sprite?.Name);
        Assert.False(toggle.m_audioSource!.IsPlaying);
    }

    /// <summary>
    /// Level positions count from 0 while document names count from 1, so position 1 gives a name
    /// ending in L2. The rows differ in slot, level and language so that a mix-up between them
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ReaderLanguage.English, "bundle0", "Book0_EN_L1")]
    [InlineData(2, 1, ReaderLanguage.Swahili, "bundle2", "Book2_SW_L2")]
    [InlineData(1, 1, ReaderLanguage.English, "bundle1", "Book1_EN_L2")]
    public void A_cover_tap_hands_on_the_bundle_and_document_for_the_stored_language_and_the_active_level(int slot, int levelPosition, ReaderLanguage language, string bundle, string file)
    {
        using var library = ShelfLibrary.WithBooks(3);
        using var shelf = new ShelfSession(library.Folder);
        shelf.Tap(shelf.Level(levelPosition));

        // The language is read from the store at the moment of the tap, not remembered by the screen.
        shelf.World.Preferences.SetInt(ShelfUI.m_readerLanguagePrefsKeyword, (int)language);
        shelf.TapCover(slot);

        Assert.Equal([(bundle, file)], shelf.Launches);
        Assert.True(shelf.Slot(slot).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.True(shelf.Slot(slot).m_bookLoadAudioSource!.IsPlaying);
    }

    [Fact]
    public void A_tap_on_an_empty_slot_does_nothing_at_all()
    {
        using var library = ShelfLibrary.WithBooks(4);
        using var shelf = new ShelfSession(library.Folder);
        // Cleared so that the check on Entries below proves the tap logged nothing at any log
        // level.
        shelf.Log.Clear();

        // With four books, slots 4 and 5 are empty; this taps the last one.
        shelf.TapCover(5);

        Assert.Empty(shelf.Launches);
        Assert.False(shelf.Slot(5).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
        Assert.False(shelf.Slot(5).m_bookLoadAudioSource!.IsPlaying);
        Assert.Empty(shelf.Log.Entries);
    }

    /// <summary>Three books: book 0 in both languages at levels 1 and 2, book 1 at level 1 only, book 2 in English only.</summary>
    private static ShelfLibrary BooksAtSomeLevels()
    {
        var library = ShelfLibrary.WithBooks(3);
        // Starts from the generated catalogue for the same three books and trims it, so the
        // entries keep the form the app reads.
        var books = System.Text.Json.Nodes.JsonNode.Parse(ShelfLibrary.Catalogue(3))!.AsArray();
        static void Keep(System.Text.Json.Nodes.JsonNode book, Func<System.Text.Json.Nodes.JsonNode?, bool> keep, string list)
        {
            // A JsonNode can have just one parent, and adding one that still belongs to the old
            // array would throw, so the kept entries are cloned.
            var kept = book[list]!.AsArray().Where(keep).Select(t => t!.DeepClone()).ToArray();
            book[list] = new System.Text.Json.Nodes.JsonArray(kept);
        }
        // Book 1 loses its higher levels but keeps its covers in both languages, so it is the
        // missing text, not a missing picture, that must hide it.
        Keep(books[1]!, t => (int)t!["BookLevel"]! == 1, "BookTitleTranslations");
        Keep(books[2]!, t => (int)t!["BookLanguage"]! == 0, "BookTitleTranslations");
        Keep(books[2]!, t => (int)t!["BookLanguage"]! == 0, "BookCover");
        // Must happen before a session opens on the folder, as the catalogue is read during the
        // shelf's set-up. The caller disposes the returned library.
        library.WriteCatalogue(books.ToJsonString());
        return library;
    }

    // The books shown for each (level button, language), in catalogue order from slot 0; the other slots are empty.
    [Theory]
    [InlineData(0, ReaderLanguage.English, new[] { 0, 1, 2 })]
    [InlineData(1, ReaderLanguage.English, new[] { 0, 2 })]
    [InlineData(2, ReaderLanguage.English, new int[0])]
    [InlineData(0, ReaderLanguage.Swahili, new[] { 0, 1 })]
    [InlineData(1, ReaderLanguage.Swahili, new[] { 0 })]
    public void The_level_and_language_filter_the_shelf_to_the_books_that_open_there(int levelButton, ReaderLanguage language, int[] books)
    {
        using var library = BooksAtSomeLevels();
        using var shelf = new ShelfSession(library.Folder, storedLanguage: language);

        // Level 0 is active from the start, and a tap on the active level does nothing, so that
        // case is checked as the shelf opens.
        if (levelButton != 0)
        {
            shelf.Tap(shelf.Level(levelButton));
        }

        Assert.Equal(books, shelf.Screen.ShelfBooks);
        // For level button 1 in English the books are 0 and 2: slot 0 shows book 0, slot 1 shows
        // book 2, and the remaining slots are null, with no gap where book 1 was.
        Assert.Equal(books.Select(b => (string?)ShelfLibrary.CoverPath(b, language)).Concat(Enumerable.Repeat<string?>(null, PageSize - books.Length)), shelf.CoverNames);
        Assert.Equal(Enumerable.Range(0, PageSize).Select(slot => slot >= books.Length), shelf.Screen.m_bookCovers!.Select(slot => slot.IsEmpty));
        Assert.DoesNotContain(shelf.Screen.m_bookCovers!, slot => slot.IsDimmed);
        Assert.Empty(shelf.Errors);
    }

    [Fact]
    public void A_book_moved_up_by_the_filter_opens_from_its_new_slot_at_the_active_level()
    {
        using var library = BooksAtSomeLevels();
        using var shelf = new ShelfSession(library.Folder);
        shelf.Tap(shelf.Level(1));

        // Book 1 has no level 2 text, so book 2 has moved up into slot 1. Using the slot number as
        // the book number would open the wrong bundle here.
        shelf.TapCover(1);

        Assert.Equal([(ShelfLibrary.BundleName(2), ShelfLibrary.DocumentName(2, ReaderLanguage.English, 2))], shelf.Launches);
        Assert.True(shelf.Slot(1).m_bookLoadAudioSource!.IsPlaying);
        Assert.Empty(shelf.Errors);
    }

    [Fact]
    public void The_auto_narrate_switch_hands_its_taps_on_and_shows_and_sounds_as_told()
    {
        using var library = ShelfLibrary.WithBooks(1);
        using var shelf = new ShelfSession(library.Folder);
        var taps = new List<string>();
        // Two handlers check that the screen raises the event to its subscribers in the order they
        // were added.
        shelf.Screen.OnAutoNarrateButtonClick += () => taps.Add("first");
        shelf.Screen.OnAutoNarrateButtonClick += () => taps.Add("second");

        shelf.Tap(shelf.Screen.m_bookAutoNarrateButton!);
        // The handlers above only record the tap, so the picture and the sound are driven through
        // the screen's own methods, as a subscriber would do.
        shelf.Screen.ToggleAutoNarrateButtonImage(false);
        shelf.Screen.PlayAutoNarrateToggleAudio();

        Assert.Equal(["first", "second"], taps);
        Assert.Same(shelf.Screen.m_bookAutoNarrateSpriteOff, shelf.Screen.m_bookAutoNarrateImage!.Sprite);
        Assert.True(shelf.Screen.m_bookAutoNarrateClickAudioSource!.IsPlaying);
        shelf.Screen.ToggleAutoNarrateButtonImage(true);
        Assert.Same(shelf.Screen.m_bookAutoNarrateSpriteOn, shelf.Screen.m_bookAutoNarrateImage.Sprite);
    }

    [Fact]
    public void Without_a_catalogue_the_screen_stays_unwired()
    {
        using var library = ShelfLibrary.WithBooks(2);
        using var shelf = new ShelfSession(library.Folder, open: false);
        shelf.Load();
        // Has to come after Load, which creates the manager, and before Step, whose first frame
        // passes this field to the screen.
        shelf.Manager.m_bookInfosManager = null;

        shelf.Step();
        shelf.TapCover(0);
        shelf.Tap(shelf.Screen.m_readerLanguageToggle!);

        Assert.Equal(["Book Info Manager is passed in the ShelfUI initialize method is null. Stopping initialization."], shelf.Errors);
        Assert.Empty(shelf.Launches);
        // No preference was stored, so English is what the unset key reads as; the tap on the
        // unwired toggle must not have written one.
        Assert.Equal(ReaderLanguage.English, shelf.StoredLanguage);
        Assert.False(shelf.Slot(0).m_bookLoadingOverlayWithLoadingSpinner!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Book covers are empty on object: ShelfUI")]
    [InlineData(false, "Book level buttons are empty on object: ShelfUI")]
    public void A_missing_list_stops_the_set_up_with_one_error(bool coversMissing, string message)
    {
        using var library = ShelfLibrary.WithBooks(2);
        using var shelf = new ShelfSession(library.Folder, open: false);
        shelf.Load();
        // Fetched before the lists are cleared, because Slot looks the button up in m_bookCovers
        // and would fail once that is null.
        var slot = shelf.Slot(0);
        if (coversMissing)
        {
            shelf.Screen.m_bookCovers = null;
        }
        else
        {
            shelf.Screen.m_bookLevelButtons = null;
        }

        shelf.Step();
        shelf.Tap(slot.m_bookCoverImage!);

        // Comparing the whole list also proves that set-up stops at the missing part and logs no
        // follow-on errors.
        Assert.Equal([message], shelf.Errors);
        Assert.Empty(shelf.Launches);
    }

    [Fact]
    public void Without_a_toggle_the_rest_of_the_screen_still_works()
    {
        using var library = ShelfLibrary.WithBooks(PageSize);
        using var shelf = new ShelfSession(library.Folder, open: false);
        shelf.Load();
        shelf.Screen.m_readerLanguageToggle = null;

        shelf.Step();
        shelf.TapCover(1);

        // Unlike a missing list of covers or levels, a missing toggle is reported but does not
        // stop set-up, so the covers load and open as usual.
        Assert.Equal(["Reader language toggle is not assigned on object: ShelfUI"], shelf.Errors);
        Assert.Equal([ShelfLibrary.CoverPath(0, ReaderLanguage.English), ShelfLibrary.CoverPath(1, ReaderLanguage.English)], shelf.CoverNames.Take(2));
        Assert.Equal([("bundle1", "Book1_EN_L1")], shelf.Launches);
    }
}
