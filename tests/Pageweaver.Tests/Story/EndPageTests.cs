using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;
using Pageweaver.Tests.Analytics;
using Pageweaver.Tests.Performance;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class EndPageTests : IDisposable
{
    /// <summary>
    /// Times are in milliseconds and the entries follow the order of the words: "The" runs from 250
    /// to 800 and "end" from 900 to 1300, which the words hold as start times of 0.25 and 0.9
    /// seconds.
    /// </summary>
    private const string Timings = """[{"start": 250, "end": 800, "audio": "end_word", "starWord": "Yes"}, {"start": 900, "end": 1300, "audio": "end_word", "starWord": "No"}]""";

    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the culture is set
    /// before the test body runs and Dispose ends it afterwards.
    /// </summary>
    private readonly CultureScope culture = new("en-US");

    public void Dispose() => culture.Dispose();

    // A story page, then the end page: its two words above, the home and read-again buttons and a star below.
    private static FixtureBook Book() => new FixtureBook(Document(
        [
            Page(texts: ["the cat"]),
            Page(
                script: "EndPage",
                texts: ["The end"],
                graphics: [Graphic("Home", "box", x: -4, y: -2), Graphic("ReadAgain", "box", x: 0, y: -2), Graphic("Star", "box", x: 4, y: -2)],
                timestamps: Timings,
                audioFile: "end_narration"),
        ],
        textStartY: 300)).Picture("box").Clip("end_narration", 2f).Clip("end_word", 0.5f);

    /// <summary>Opens the book, turns to the end page and runs its first frame; answers when the end page was entered.</summary>
    private static DateTime OpenEndPage(ReaderSession session)
    {
        // The page is assembled within this call, so the clock has to be read before the step;
        // read after it, the entry time would be one frame late.
        session.Loader.LoadNextPage();
        var entered = session.World.Clock.LocalNow;
        session.Step();
        Assert.IsType<EndPage>(session.SceneManager);
        return entered;
    }

    /// <summary>
    /// Expects the touch and the section visit to be the last two events, in that order. The same
    /// number of seconds is checked twice: added to the start it gives the time of the touch, and
    /// alone it is the length of the visit, so the visit must end at the touch. The section number
    /// 1 equals the zero-based number of the end page.
    /// </summary>
    private static void AssertLeavingReports(ReaderSession session, string label, DateTime started, double seconds)
    {
        var events = session.Analytics.Events;
        var touch = events[^2];
        var section = events[^1];
        Assert.Equal(("IN_APP_TOUCH", "IN_APP_SECTION"), (touch.Name, section.Name));
        Assert.Equal(AnalyticsParameter.String("LABEL", label), touch.Parameters[3]);
        Assert.Equal(AnalyticsParameter.String("TIME_OF_TOUCH", AnalyticsHelper.FormatTime(started.AddSeconds(seconds))), touch.Parameters[4]);
        Assert.Equal(AnalyticsParameter.Integer("SECTION_ID", 1), section.Parameters[2]);
        Assert.Equal(AnalyticsParameter.String("TIME_ENTER", AnalyticsHelper.FormatTime(started)), section.Parameters[3]);
        Assert.Equal(seconds, section.Parameters[4].DoubleValue, 6);
    }

    [Fact]
    public void Home_reports_the_touch_and_the_time_on_the_end_page_and_returns_to_the_shelf()
    {
        using var session = new ReaderSession(Book());
        var started = OpenEndPage(session);
        session.Host.StepSeconds(2);

        session.Tap("Home");

        // The visit runs from the page's assembly: its first frame, the two seconds and the frame of the press.
        AssertLeavingReports(session, "Button_Home_End", started, 123 / 60.0);
        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Read_again_reports_its_touch_and_the_end_page_s_visit_once_and_restarts_the_book_at_page_zero()
    {
        using var session = new ReaderSession(Book());
        var started = OpenEndPage(session);
        session.Host.StepSeconds(1);
        var before = session.Analytics.Events.Count;

        session.Tap("ReadAgain");

        var events = session.Analytics.Events.Skip(before).ToList();

        // The button's touch and the end page's visit, once each: reading again from page 0 is no turn of an arrow.
        Assert.Equal(["IN_APP_TOUCH", "IN_APP_SECTION"], events.Select(e => e.Name));
        Assert.Equal("Button_Read_Again_End", events[0].Parameters[3].StringValue);
        Assert.Equal(1, events[1].Parameters[2].IntegerValue);
        Assert.Equal(AnalyticsHelper.FormatTime(started), events[1].Parameters[3].StringValue);
        Assert.Equal(63 / 60.0, events[1].Parameters[4].DoubleValue, 6);

        Assert.Equal(0, LoadAssetFromJSON.pageNumber);
        Assert.Equal(["Text_the", "Text_cat"], session.Words);
        Assert.IsNotType<EndPage>(session.SceneManager);
        Assert.DoesNotContain(session.World.AllObjects(), o => o.Name == "SceneManager1" && o.IsAlive());
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Pictures_other_than_the_buttons_do_nothing()
    {
        using var session = new ReaderSession(Book());
        OpenEndPage(session);
        var before = session.Analytics.Events.Count;

        // The star uses the same picture as the two buttons, so only its name and place set it
        // apart.
        session.Tap("Star");
        session.Step();

        Assert.Equal(before, session.Analytics.Events.Count);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        Assert.Equal(Scenes.BookScene.Name, session.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_word_tap_plays_the_words_own_sound_and_lights_it_up_as_on_any_page()
    {
        using var session = new ReaderSession(Book());
        OpenEndPage(session);

        session.Tap("Text_end");
        Assert.True(session.Object("Text_end").GetComponent<AudioSource>()!.IsPlaying);
        session.Host.StepSeconds(0.3f);

        Assert.Equal("Text_end", session.Analytics.Events[^1].Parameters[3].StringValue);
        Near.Equal(Color.Yellow, session.Object("Text_end").GetComponent<WordText>()!.Marker);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
    }

    [Fact]
    public void With_auto_narrate_on_the_end_page_reads_its_words_with_their_highlights()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);

        OpenEndPage(session);
        var stanzas = session.Object("Canvas").GetComponent<GStanzaManager>()!;
        var narration = session.Object("Canvas").GetComponent<AudioSource>()!;

        Assert.True(stanzas.IsAutoPlaying());
        Assert.True(narration.IsPlaying);
        Assert.Equal("end_narration", narration.Clip!.Name);
        Assert.Equal(0.9f, session.Object("Text_end").GetComponent<GTinkerText>()!.startTime);
        // The clip starts at the first word (0.25 s), so "end" is lit 0.65 s on and settled 0.2 s later.
        session.Host.StepSeconds(0.85f);
        Assert.Equal(1f, session.Object("Text_The").Transform.LocalScale.X, 3);
        Assert.Equal(GTinkerText.HighlightScale, session.Object("Text_end").Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_auto_narrate_the_end_page_times_its_words_and_stays_quiet()
    {
        using var session = new ReaderSession(Book());

        OpenEndPage(session);

        Assert.False(session.Object("Canvas").GetComponent<GStanzaManager>()!.IsAutoPlaying());
        // The start time is set although no narration runs, so the timing of words does not depend
        // on auto-narrate.
        Assert.Equal(0.25f, session.Object("Text_The").GetComponent<GTinkerText>()!.startTime);
    }
}
