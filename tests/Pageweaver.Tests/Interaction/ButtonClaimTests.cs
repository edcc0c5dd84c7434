using Pageweaver.Narration;
using Pageweaver.Scenes;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

public sealed class ButtonClaimTests
{
    // Three pages, each filled edge to edge by one draggable picture that lies under every control of the screen.
    private static FixtureBook Book() => new FixtureBook(Document(
        Enumerable.Range(0, 3).Select(_ => Page(graphics: [Graphic("Wall", "wall", extra: ", \"draggable\": true")])).ToArray(),
        textStartY: 600))
        .Picture("wall", 1920, 1080);

    [Fact]
    public void A_press_on_an_arrow_or_the_home_button_belongs_to_it_and_never_touches_the_picture_behind()
    {
        using var session = new ReaderSession(Book());
        session.Host.Tap(ReaderSession.ScreenAt(0, 0));
        Assert.Equal(["Graphic_Wall"], session.Touches);

        session.Tap(session.RightArrow);
        session.Tap(session.LeftArrow);
        session.Tap(session.RightArrow);

        // Held on the arrow and slid away: neither a click nor a drag of the picture behind.
        var wall = session.Object("Wall");
        var wallAt = wall.Transform.Position;
        session.Host.Input.Press(session.ScreenPointOf(session.RightArrow));
        session.Step();
        session.Host.Input.Move(ReaderSession.ScreenAt(0, 0));
        session.Step(3);
        session.Host.Input.Release();
        session.Step();
        Assert.Equal(wallAt, wall.Transform.Position);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);

        session.Tap(BookScene.HomeButtonName);
        Assert.Equal(
            ["Graphic_Wall", "Button_Page_Right_Arrow", "Button_Page_Left_Arrow", "Button_Page_Right_Arrow", "Button_Home"],
            session.Touches);
    }

    [Fact]
    public void A_press_on_the_narration_controls_touches_nothing_behind_them()
    {
        using var session = new ReaderSession(Book(), open: false);
        NarrationSettings.ControlsEnabled = true;
        session.Open();

        session.Tap(NarrationControls.SpeedButtonName);
        session.Tap(NarrationControls.PauseButtonName);

        // Nothing narrates, so the pause button has nothing to hold and reports nothing.
        Assert.Equal(["Narration_Speed_0.75x"], session.Touches);
    }
}
