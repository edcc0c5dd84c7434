using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Input;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class PageTurnGestureTests
{
    // Three pages with a word each; the middle one has a draggable ball on the left half of the page.
    private static FixtureBook Book() => new FixtureBook(Document(
        [
            Page(texts: ["one"]),
            Page(texts: ["two"], graphics: [Graphic("Ball", "box", x: -4, y: -2, extra: ", \"draggable\": true")]),
            Page(texts: ["three"]),
        ],
        textStartY: 400))
        .Picture("box", 200, 200);

    /// <summary>
    /// Takes a step after the press, the halfway move, the final move and the release, so that each
    /// is seen in a frame of its own, as a real drag would be.
    /// </summary>
    private static void Swipe(ReaderSession session, Vector2 from, Vector2 to)
    {
        session.Host.Input.Press(from);
        session.Step();
        session.Host.Input.Move(Vector2.Lerp(from, to, 0.5f));
        session.Step();
        session.Host.Input.Move(to);
        session.Step();
        session.Host.Input.Release();
        session.Step();
    }

    /// <summary>
    /// The last number is the direction: -1 to the left, 1 to the right, 0 for no swipe. On a page
    /// 1920 wide the least distance is 192, so 1000 to 808 just counts and 1000 to 820, only 180,
    /// does not. Moving 300 sideways but 350 vertically is refused too. At width 1280 the limit
    /// falls to 128, which 150 passes.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 700, 520, 1920, -1)]
    [InlineData(700, 500, 1000, 450, 1920, 1)]
    [InlineData(1000, 500, 820, 500, 1920, 0)]
    [InlineData(1000, 500, 808, 500, 1920, -1)]
    [InlineData(1000, 500, 700, 850, 1920, 0)]
    [InlineData(1000, 500, 1000, 500, 1920, 0)]
    [InlineData(100, 100, 250, 100, 1280, 1)]
    public void A_swipe_is_sideways_more_than_up_or_down_and_at_least_a_tenth_of_the_page_wide(float x0, float y0, float x1, float y1, float width, int direction)
    {
        Assert.Equal(direction, PageTurnGestures.SwipeDirection(new Vector2(x0, y0), new Vector2(x1, y1), width));
    }

    [Fact]
    public void Swipes_across_the_page_turn_it_as_the_arrows_do_and_a_short_or_upward_one_does_not()
    {
        using var session = new ReaderSession(Book());
        var left = new Vector2(500, 700);
        var right = new Vector2(1400, 700);

        Swipe(session, right, left);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        // This one moves just 100 sideways, which is too short; the next moves 200 sideways but
        // 800 vertically. Neither may turn page 1.
        Swipe(session, new Vector2(1400, 300), new Vector2(1300, 300));
        Swipe(session, new Vector2(1400, 100), new Vector2(1200, 900));
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Swipe(session, right, left);
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);

        // The last page shows no right arrow, so a further swipe to the left turns nothing.
        Swipe(session, right, left);
        Assert.Equal(2, LoadAssetFromJSON.pageNumber);
        Swipe(session, left, right);
        Swipe(session, left, right);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        // Page 0 shows no left arrow, so this swipe does nothing; it does not open the shelf as
        // the back key does there.
        Swipe(session, left, right);
        Assert.Equal(0, LoadAssetFromJSON.pageNumber);

        Assert.Equal(
            ["Button_Page_Right_Arrow", "Button_Page_Right_Arrow", "Button_Page_Left_Arrow", "Button_Page_Left_Arrow"],
            session.Touches);
        // Of the eight swipes four turned a page, and each reported the page it left: 0, 1, 2,
        // then 1 on the way back.
        Assert.Equal([0L, 1L, 2L, 1L], session.Sections.Select(s => s.Section));
    }

    [Fact]
    public void A_swipe_begun_on_a_picture_turns_the_page_only_and_a_tap_on_it_still_taps_it()
    {
        // A fixed picture that grows when tapped, on the first of two pages.
        string[] triggers = [Trigger(8, 0, [0], [], """{"ScaleMultiplier": 2, "duration": 0.5}""")];
        using var session = new ReaderSession(new FixtureBook(Document(
            [Page(texts: ["one"], graphics: [Graphic("Sun", "box", x: 0, y: 2)], triggers: triggers), Page(texts: ["two"])],
            textStartY: -400)).Picture("box", 300, 300));
        var onSun = session.ScreenPointOf(session.Object("Sun"));

        session.Tap(session.Object("Sun"));
        Assert.Equal(["Graphic_Sun"], session.Touches);
        Assert.True(Pageweaver.Performance.TweenSystem.IsTweening(session.Object("Sun")));
        session.Host.StepSeconds(1.2f);

        Swipe(session, onSun, onSun - new Vector2(600, 0));

        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Graphic_Sun", "Button_Page_Right_Arrow"], session.Touches);
    }

    [Fact]
    public void A_swipe_begun_on_a_draggable_picture_drags_it_and_one_begun_on_an_arrow_belongs_to_the_arrow()
    {
        using var session = new ReaderSession(Book());
        session.Tap(session.RightArrow);
        var ball = session.Object("Ball");

        var onBall = session.ScreenPointOf(ball);
        Swipe(session, onBall, onBall + new Vector2(600, 0));
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        // The ball began at x = -4 and followed the pointer 600 pixels to the right, which is 6
        // units, so it ends at 2. The same movement on bare page would have gone back to page 0.
        Assert.Equal(2, ball.Transform.Position.X, 3);

        var onArrow = session.ScreenPointOf(session.RightArrow);
        // Page 2 exists, so this long swipe to the left would turn if it had begun on the page.
        // Released far from the arrow, it does not count as a tap either, and no touch is added.
        Swipe(session, onArrow, onArrow - new Vector2(900, 0));
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Button_Page_Right_Arrow", "Graphic_Ball"], session.Touches);
    }

    [Fact]
    public void The_arrow_keys_turn_pages_where_an_arrow_is_shown_with_the_arrows_reports()
    {
        using var session = new ReaderSession(Book());

        // The first key finds no left arrow on page 0 and the fourth no right arrow on page 2, so
        // the pages run 0, 1, 2, 2, 1 and just three keys are reported.
        foreach (var key in new[] { Key.LeftArrow, Key.RightArrow, Key.RightArrow, Key.RightArrow, Key.LeftArrow })
        {
            session.Host.PressKey(key);
        }

        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(
            ["Button_Page_Right_Arrow", "Button_Page_Right_Arrow", "Button_Page_Left_Arrow"],
            session.Touches);
        Assert.Equal([0L, 1L, 2L], session.Sections.Select(s => s.Section));
    }
}
