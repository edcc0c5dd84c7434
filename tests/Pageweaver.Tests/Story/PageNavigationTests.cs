/*
 * Opens small generated books in a ReaderSession and checks how the page loader moves between
 * their pages, by arrow, back key and direct call. Each test builds its own session, acts on it,
 * then compares the static LoadAssetFromJSON.pageNumber with what the session shows: words, scene
 * manager, history, touches, visit reports and errors. The page number is static and so outlives a
 * session, but opening a book sets it to 0 again. The loader destroys the objects of a page when
 * it leaves it, so references taken before a turn are useful only for checking that they have
 * died.
 */
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;

namespace Pageweaver.Tests.Story;

public sealed class PageNavigationTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_book_opens_on_page_0_with_the_left_arrow_hidden_and_the_right_one_unless_it_has_one_page(int pageCount, bool rightShown)
    {
        using var session = new ReaderSession(FixtureBook.Pages(pageCount));

        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Equal(pageCount, session.Loader.noOfPages);
        Assert.Equal(["Text_page0"], session.Words);
        Assert.NotNull(session.SceneManager);
        Assert.False(session.LeftArrow.ActiveSelf);
        Assert.Equal(rightShown, session.RightArrow.ActiveSelf);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_arrows_turn_pages_keep_the_history_and_hide_the_right_arrow_on_the_last_page()
    {
        using var session = new ReaderSession(FixtureBook.Pages(3));

        session.Tap(session.RightArrow);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.True(session.LeftArrow.ActiveSelf);
        Assert.True(session.RightArrow.ActiveSelf);

        session.Tap(session.RightArrow);
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Text_page2"], session.Words);
        Assert.False(session.RightArrow.ActiveSelf);
        // The history lists the page left last first: turning 0 to 1 to 2 pushes 0, then 1, which
        // reads back as [1, 0].
        Assert.Equal([1, 0], session.Loader.m_stackPageHistory);

        // Page 2 is the last of three, so a direct call is ignored here just as the hidden arrow
        // suggests, and the number stays within range.
        session.Loader.LoadNextPage();
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);

        session.Tap(session.LeftArrow);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        // Going back pops page 1 off the history and does not push page 2, the page just left, so
        // only 0 remains.
        Assert.Equal([0], session.Loader.m_stackPageHistory);
        Assert.Equal(["Button_Page_Right_Arrow", "Button_Page_Right_Arrow", "Button_Page_Left_Arrow"], session.Touches);

        // Only the page shown has a scene manager and words; the pages left are gone.
        Assert.Null(session.World.Find("SceneManager0"));
        Assert.Null(session.World.Find("SceneManager2"));
        Assert.Equal(["Text_page1"], session.Words);
        // Searches the whole world by name prefix and not the loader's own list, so a word left
        // behind by an earlier page would make the count two.
        Assert.Single(session.World.AllObjects(), o => o.Name.StartsWith("Text_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_goes_back_through_the_history_and_opens_the_shelf_on_page_0()
    {
        using var session = new ReaderSession(FixtureBook.Pages(4));
        session.Loader.LoadNextPage();
        session.Loader.LoadNextPage();
        session.Loader.LoadNextPage();

        // Three turns have left [2, 1, 0] in the history, so this press pops 2 and shows it.
        session.PressBack();
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);
        Assert.Equal([1, 0], session.Loader.m_stackPageHistory);

        session.PressBack();
        session.PressBack();
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Empty(session.Loader.m_stackPageHistory);
        Assert.Equal(Scenes.BookScene.Name, session.World.Scenes.ActiveSceneName);

        // With page 0 shown and the history empty there is nothing to pop, so the same key now
        // leaves the book scene for the shelf and is reported as the home button.
        session.PressBack();
        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        Assert.Equal("Button_Home", session.Touches[^1]);
    }

    /// <summary>
    /// For a book of three pages the valid numbers are 0 to 2, so -1 and 3 are the nearest values
    /// outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_out_of_range_page_is_refused_and_leaves_the_page_shown_untouched(int page)
    {
        using var session = new ReaderSession(FixtureBook.Pages(3));
        var manager = session.SceneManager;
        var word = session.Object("Text_page0");
        // Opening the book may already have sent events, so the count is taken here and compared
        // afterwards: a refused load must add none.
        int events = session.Analytics.Events.Count;

        session.Loader.LoadPage(page, null);

        Assert.Equal($"You tried to navigate to page {page} which doesn't exist in this book.", Assert.Single(session.Errors));
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.True(manager.IsAlive());
        Assert.True(word.IsAlive());
        Assert.Equal(events, session.Analytics.Events.Count);
    }

    [Fact]
    public void Loading_the_page_shown_rebuilds_it_from_scratch()
    {
        using var session = new ReaderSession(FixtureBook.Pages(2));
        var manager = session.SceneManager;
        var word = session.Object("Text_page0");

        // Asking for the page already shown is not skipped: its scene manager and words are
        // destroyed and made anew, so anything holding the old ones must look them up again.
        session.Loader.LoadPage(0, null);

        Assert.False(manager.IsAlive());
        Assert.False(word.IsAlive());
        Assert.NotNull(session.SceneManager);
        Assert.Equal(["Text_page0"], session.Words);
    }

    [Fact]
    public void The_first_page_sends_no_visit_report_and_later_turns_report_the_page_left()
    {
        using var session = new ReaderSession(FixtureBook.Pages(2));
        Assert.Empty(session.Sections);
        Assert.Empty(session.Touches);

        // The expected time on the page follows from this: 59 steps of a sixtieth of a second,
        // about 0.983 seconds, counted from the clock's starting epoch.
        session.Step(59);
        session.Loader.LoadNextPage();

        var (section, enter, spent) = Assert.Single(session.Sections);
        Assert.Equal(0, section);
        Assert.Equal(AnalyticsHelper.FormatTime(GameClock.HeadlessEpoch), enter);
        Assert.Equal(59 / 60.0, spent, 3);
        var touch = session.Analytics.Events.Last(e => e.Name == "IN_APP_TOUCH");
        // The touch carries the page being left, 0, not page 1, which is already showing when the
        // event is read.
        Assert.Equal(0, touch.Parameters.First(p => p.Name == "SECTION_ID").IntegerValue);
    }

    [Fact]
    public void Recording_the_history_pushes_the_page_shown()
    {
        using var session = new ReaderSession(FixtureBook.Pages(3));
        session.Loader.RecordPageHistory();
        Assert.Equal([0], session.Loader.m_stackPageHistory);

        // Only 0 to 2 exist in this book, so 9 must not reach the history, where going back would
        // later try to open it.
        LoadAssetFromJSON.pageNumber = 9;
        session.Loader.RecordPageHistory();

        Assert.Equal([0], session.Loader.m_stackPageHistory);
        // The text begins with "Error:" but is logged at Information level, so it has to be looked
        // for there.
        Assert.Contains("Error: We tried to push an invalid page.", session.Log.At(LogLevel.Information));
    }

    [Fact]
    public void Reading_again_from_a_later_page_restarts_at_page_0_keeps_the_history_and_leaves_no_stale_scene_manager()
    {
        using var session = new ReaderSession(FixtureBook.Pages(3));
        session.Loader.LoadNextPage();
        session.Loader.LoadNextPage();

        // The page is emptied before the story is loaded again, while pageNumber still says 2; the
        // load then starts over at page 0. Neither call clears the history, which is why [1, 0] is
        // still expected.
        session.Loader.EmptyPage();
        session.Loader.LoadStoryData();

        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Text_page0"], session.Words);
        Assert.Equal([1, 0], session.Loader.m_stackPageHistory);
        Assert.Null(session.World.Find("SceneManager2"));
        Assert.Single(session.Loader.canvasTransform!.SceneObject.Children, c => c.Name.StartsWith("SceneManager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_page_loader_is_found_on_the_canvas()
    {
        using var session = new ReaderSession(FixtureBook.Pages(1));
        Assert.Same(session.Object("Canvas").GetComponent<LoadAssetFromJSON>(), BookSystem.GetPageLoader());

        // Destroys the canvas at once, without waiting for a frame, so the lookup that follows
        // must already answer null.
        session.World.DestroyImmediate(session.Object("Canvas"));

        Assert.Null(BookSystem.GetPageLoader());
    }
}
