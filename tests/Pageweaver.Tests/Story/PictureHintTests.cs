using Pageweaver.Performance;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class PictureHintTests
{
    // "Tap the door.": the door turns the page; with the next-page arrow hidden or shown.
    private static FixtureBook Book(bool hideArrow) => new FixtureBook(Document(
        [
            Page(
                texts: ["Tap the door."],
                graphics: [Graphic("Door", "box", x: 3, y: 1), Graphic("Tree", "box", x: -3, y: 1)],
                triggers: [Trigger(6, 0, [0], null, hideArrow ? """{"pageNumber": 1, "deactivateNextButton": true}""" : """{"pageNumber": 1}""")]),
            Page(texts: ["Inside."]),
        ],
        textStartY: -400)).Picture("box", 200, 200);

    [Fact]
    public void A_picture_that_is_the_way_forward_grows_a_little_after_a_few_quiet_seconds_and_again_after_each_quiet_spell()
    {
        using var session = new ReaderSession(Book(hideArrow: true));
        var door = session.Object("Door");

        session.Host.StepSeconds(PictureHint.QuietSeconds - 0.2f);
        Assert.False(TweenSystem.IsTweening(door));
        session.Host.StepSeconds(0.3f);
        Assert.True(TweenSystem.IsTweening(door));
        Assert.False(TweenSystem.IsTweening(session.Object("Tree")));

        session.Host.StepSeconds((2 * PictureHint.HintSeconds) + 0.1f);
        Assert.False(TweenSystem.IsTweening(door));
        Assert.Equal(1f, door.Transform.LocalScale.X, 3);
        session.Host.StepSeconds(PictureHint.QuietSeconds);
        Assert.True(TweenSystem.IsTweening(door));
        Assert.Empty(session.Touches);
    }

    [Fact]
    public void A_finger_on_the_page_puts_the_hint_off_and_a_page_with_its_arrow_shown_gets_none()
    {
        using (var session = new ReaderSession(Book(hideArrow: true)))
        {
            session.Host.StepSeconds(PictureHint.QuietSeconds - 1f);
            session.Host.Input.Press(ReaderSession.ScreenAt(-8, -4));
            session.Host.StepSeconds(2f);
            session.Host.Input.Release();
            session.Host.StepSeconds(PictureHint.QuietSeconds - 0.5f);
            Assert.False(TweenSystem.IsTweening(session.Object("Door")));
        }

        using var shown = new ReaderSession(Book(hideArrow: false));
        shown.Host.StepSeconds(PictureHint.QuietSeconds * 2);
        Assert.Null(shown.Object("Door").GetComponent<PictureHint>());
        Assert.False(TweenSystem.IsTweening(shown.Object("Door")));
    }
}
