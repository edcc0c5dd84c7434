/*
 * Drives whole reader sessions to check the on-screen narration controls: that they exist only
 * when switched on, leave an ordinary visit unchanged, take their own taps, report their own
 * labels and keep clear of the rest of the page. A test opens a session on the sample book, acts
 * on it with taps, holds and stepped time, and then reads the touch list, the scene's objects or
 * the analytics events. The layout test goes another way: it turns objects into screen rectangles
 * with Bounds and compares them with Overlaps.
 */
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Scene;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

public sealed class NarrationControlsTests
{
    /// <summary>An ordinary visit: a word, the picture, the next page, a word there, back.</summary>
    private static IReadOnlyList<string> OrdinaryVisit(ReaderSession session)
    {
        session.Host.StepSeconds(0.5f);
        session.Tap("Text_cat");
        session.Tap("Background");
        session.Host.StepSeconds(1f);
        session.Tap(session.RightArrow);
        // Narration on a page runs about 1.8 s, from 0.3 s to 2.1 s in the clip, so after 2.5 s
        // the next word tap falls on a page that has finished reading itself.
        session.Host.StepSeconds(2.5f);
        session.Tap("Text_sat");
        session.Tap(session.LeftArrow);
        return session.Touches;
    }

    /// <summary>
    /// The stored speed of 0.5 is there to be ignored. Besides the missing objects, the canvas must
    /// hold a single audio source, so no second voice was added for slowed clips.
    /// </summary>
    [Fact]
    public void With_the_controls_off_there_are_no_control_objects_and_the_stored_speed_is_not_used()
    {
        using var session = Open(controls: false, speed: 0.5f);

        Assert.DoesNotContain(session.World.AllObjects(), o => o.Name is NarrationControls.ObjectName or NarrationControls.PauseButtonName or NarrationControls.SpeedButtonName);
        Assert.Empty(session.World.FindObjectsOfType<NarrationTimeline>());
        Assert.Empty(session.World.FindObjectsOfType<NarrationControls>());
        Assert.Null(StanzaManager(session).narrationTimeline);
        Assert.Single(session.Object("Canvas").GetComponents<Pageweaver.Platform.Audio.AudioSource>());

        // "the" starts at 0.3 s in the clip and "cat" at 0.9 s, so at normal speed "cat" lights
        // 0.6 s after the start; if the stored half speed were applied it would take 1.2 s.
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        Assert.InRange(session.World.Clock.Time, 0.6f - 0.001f, 0.6f + Frame);
        Assert.InRange(PageSource(session).Time, 0.9f - 0.001f, 0.9f + Frame);
    }

    /// <summary>
    /// Plays the same visit twice, closing the first session before the second opens. Clip times
    /// are compared exactly, without a tolerance, because both runs step through the same moments.
    /// </summary>
    [Fact]
    public void With_the_controls_on_an_ordinary_visit_reports_the_same_touches_and_narrates_the_same_as_with_them_off()
    {
        IReadOnlyList<string> off;
        float offTime;
        using (var session = Open(controls: false))
        {
            off = OrdinaryVisit(session);
            offTime = PageSource(session).Time;
        }

        using var on = Open(controls: true);
        Assert.Equal(off, OrdinaryVisit(on));
        Assert.Equal(offTime, PageSource(on).Time);
    }

    [Fact]
    public void A_tap_on_a_control_is_not_also_a_tap_on_the_picture_under_it()
    {
        using var session = Open();
        var control = session.ScreenPointOf(session.Object(NarrationControls.PauseButtonName));
        // First shows that the picture's own picking does find the background at the button's
        // position. Without this, the missing "Background" touch below could just mean that
        // nothing lay under the button.
        Assert.Equal("Background", session.Object(Pageweaver.Story.LoadAssetFromJSON.GameManagerObjectName).GetComponent<GGameManager>()!.PickGameObjects(new(control, 0))[0].Name);

        session.Tap(NarrationControls.PauseButtonName);
        session.Tap(NarrationControls.SpeedButtonName);

        Assert.Equal(["Narration_Pause", "Narration_Speed_0.75x"], session.Touches);
    }

    /// <summary>
    /// Pairs a space-separated list of uses with the touches expected in order. The speed rows walk
    /// 1x, 0.75x, 0.5x and back to 1x; in the "line" row the word's own touch comes first, because
    /// the press counts as a tap before it has lasted long enough to be a hold.
    /// </summary>
    public static TheoryData<string, string[]> Uses => new()
    {
        { "pause", ["Narration_Pause"] },
        { "pause resume", ["Narration_Pause", "Narration_Resume"] },
        { "speed", ["Narration_Speed_0.75x"] },
        { "speed speed", ["Narration_Speed_0.75x", "Narration_Speed_0.5x"] },
        { "speed speed speed", ["Narration_Speed_0.75x", "Narration_Speed_0.5x", "Narration_Speed_1x"] },
        { "line", ["Text_sat", "Narration_ReadLineAgain"] },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void Each_use_of_a_control_is_reported_with_its_own_label(string uses, string[] labels)
    {
        using var session = Open();
        foreach (var use in uses.Split(' '))
        {
            switch (use)
            {
                case "pause":
                case "resume":
                    session.Tap(NarrationControls.PauseButtonName);
                    break;
                case "speed":
                    session.Tap(NarrationControls.SpeedButtonName);
                    break;
                default:
                    Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);
                    break;
            }
        }

        Assert.Equal(labels, session.Touches);
        // Sequences are compared here, so the order of the parameters counts as well as their
        // names.
        Assert.All(session.Analytics.Events.Where(e => e.Name == "IN_APP_TOUCH").Skip(1), e =>
            Assert.Equal(["TABLET_ID", "APP_ID", "SECTION_ID", "LABEL", "TIME_OF_TOUCH"], e.Parameters.Select(p => p.Name)));
    }

    [Fact]
    public void The_controls_sit_in_the_top_right_corner_clear_of_the_arrows_the_home_button_and_the_text()
    {
        using var session = Open();
        var pause = Bounds(session, session.Object(NarrationControls.PauseButtonName));
        var speed = Bounds(session, session.Object(NarrationControls.SpeedButtonName));
        var others = new[] { session.RightArrow, session.LeftArrow, session.Object(Pageweaver.Scenes.BookScene.HomeButtonName) }
            .Concat(session.Loader.tinkerTextObjects).Select(o => Bounds(session, o));

        Assert.True(pause.Left > session.World.Input.ScreenWidth * 0.75f && pause.Bottom > session.World.Input.ScreenHeight * 0.75f, $"pause at {pause}");
        Assert.False(Overlaps(pause, speed));
        Assert.All(others, other => Assert.False(Overlaps(pause, other) || Overlaps(speed, other), $"{other} is covered"));
    }

    /// <summary>
    /// Takes two diagonally opposite world corners, 0 and 2, through the main camera to get a
    /// rectangle in screen pixels. The object must have a RectTransform.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Bounds(ReaderSession session, SceneObject obj)
    {
        var corners = obj.RectTransform!.GetWorldCorners();
        var low = Pageweaver.Platform.Rendering.Camera.Main!.WorldToScreenPoint(corners[0]);
        var high = Pageweaver.Platform.Rendering.Camera.Main!.WorldToScreenPoint(corners[2]);
        return (low.X, low.Y, high.X, high.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and one starting at x = 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlaps((float Left, float Bottom, float Right, float Top) a, (float Left, float Bottom, float Right, float Top) b) =>
        a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;
}
