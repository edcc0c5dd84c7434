/*
 * Exercises the read-aloud mode of a page: a ReaderSession opens the fixture book built here,
 * frames are stepped by hand, and the tests compare the lit word with the position of the
 * narration clip. Narration starts either by opening the session with autoNarrate on or by calling
 * PlayStanzaAudio on the scene manager; GStanzaManager on the canvas then works through the
 * timings until they end, are cancelled, or a word tap or page change cuts in. Word taps, star
 * words and disabled sounds are checked on the same book. Most time limits follow from the Timings
 * text and its 0.3 s lead-in.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Tests.Performance;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

// Inside this namespace the simple name would mean a namespace.
using Pageweaver.Performance;

public sealed class AutoPlayTests
{
    /// <summary>
    /// One frame at 60 a second, used as the tolerance of the timing checks: a condition is looked
    /// at once per frame, so it can be noticed up to a frame after its moment.
    /// </summary>
    private const float Frame = 1f / 60f;

    // "the cat" in the first stanza, "sat" in the second; the narration has a 0.3 s lead-in before "the".
    private const string Timings = """
        [{"start": 300, "end": 800, "audio": "the"}, {"start": 900, "end": 1300, "audio": "cat"}, {"start": 1500, "end": 2100, "starWord": "Yes", "audio": "sat"}]
        """;

    /// <summary>
    /// Every page carries the same words and two separate pictures, so a page change brings up new
    /// objects under the old names. Words are numbered through both stanzas: "the" is 0, "cat" 1
    /// and "sat" 2, which is what the invokers in the triggers refer to. The narration clip lasts 3
    /// s, longer than the last timing at 2.1 s, so it does not run out before the words do.
    /// </summary>
    private static FixtureBook Book(int pages = 2, string timestamps = Timings, string[]? triggers = null) => new FixtureBook(Document(
        Enumerable.Range(0, pages).Select(_ => Page(
            texts: ["the cat", "sat"],
            graphics: [Graphic("Cat", "box", x: -3, y: -2), Graphic("Ball", "box", x: 3, y: -2)],
            timestamps: timestamps,
            triggers: triggers,
            audioFile: "narration")).ToArray(),
        textStartY: 300)).Picture("box").Clip("narration", 3f).Clip("the", 0.5f).Clip("cat", 0.5f).Clip("sat", 0.5f);

    /// <summary>
    /// The page's recording plays from a source on the canvas; each word has a source of its own
    /// for its tap sound, so the two can be checked apart.
    /// </summary>
    private static AudioSource Narration(ReaderSession session) => session.Object("Canvas").GetComponent<AudioSource>()!;

    /// <summary>
    /// A word counts as lit while any tween runs on its object. This works because the highlight's
    /// tween lasts as long as the word stays lit, not just while it grows; another kind of tween on
    /// a word would count too.
    /// </summary>
    private static bool Lit(ReaderSession session, string word) => TweenSystem.IsTweening(session.Object(word));

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_page_whose_recording_reads_its_picture_and_no_word_plays_its_clip_when_it_opens(bool autoNarrate, bool plays)
    {
        // With no words and no timings there is no first word to start from, so the clip is
        // expected to begin at 0 instead of after a lead-in.
        var book = new FixtureBook(Document(
            [Page(texts: [], graphics: [Graphic("Cat", "box", x: 0, y: 0)], timestamps: "[]", audioFile: "narration")], textStartY: 300))
            .Picture("box").Clip("narration", 3f);
        using var session = new ReaderSession(book, autoNarrate: autoNarrate);

        Assert.Equal(plays, Narration(session).IsPlaying);
        if (plays)
        {
            Assert.Equal(0f, Narration(session).Time, 3);
        }
    }

    [Fact]
    public void The_clip_starts_at_the_first_words_time_and_every_word_lights_up_at_its_moment_in_the_clip()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var narration = Narration(session);

        Assert.True(narration.IsPlaying);
        // The first timing starts at 300 ms, so the clip skips its lead-in and "the" is lit at
        // once.
        Assert.Equal(0.3f, narration.Time, 3);
        Assert.True(Lit(session, "Text_the"));
        Assert.False(Lit(session, "Text_cat"));

        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        // The world clock starts at 0 while the clip starts at 0.3 s, so "cat", at 0.9 s in the
        // clip, is due at 0.9 - 0.3 = 0.6 s of world time.
        Assert.InRange(session.World.Clock.Time, 0.6f - 0.001f, 0.6f + Frame);
        Assert.InRange(narration.Time, 0.9f - 0.001f, 0.9f + Frame);

        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 120));
        Assert.InRange(narration.Time, 1.5f - 0.001f, 1.5f + Frame);
    }

    [Fact]
    public void A_word_is_lit_on_a_marker_settled_within_a_tenth_of_a_second_until_the_next_word_starts_and_the_last_a_short_hold_after_its_end()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var the = session.Object("Text_the");
        var text = the.GetComponent<WordText>()!;

        // The marker is there from the first frame; the word has grown within a tenth of a second; its letters stay black.
        Near.Equal(Color.Yellow, text.Marker);
        session.Host.StepSeconds(0.1f);
        Assert.Equal(GTinkerText.HighlightScale, the.Transform.LocalScale.X, 3);
        Near.Equal(Color.Black, text.Color);

        // "the" is read from 0.3 to 0.8 s and "cat" starts at 0.9 s: "the" stays lit through the silence between them.
        session.Host.StepSeconds(0.45f);
        // 0.1 + 0.45 s after the start the clip stands at 0.85 s, past the end of "the" and still
        // short of "cat".
        Assert.True(Lit(session, "Text_the"));
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 30));
        // The handover happens within one frame: once "cat" is lit, "the" must already have its
        // normal size back and no marker.
        Assert.False(Lit(session, "Text_the"));
        Assert.Equal(1f, the.Transform.LocalScale.X, 3);
        Near.Equal(Color.Clear, text.Marker);

        // "sat", the last word, ends at 2.1 s in the clip: lit until a short hold after it, then nothing is lit.
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 60));
        // "sat" lasts 0.6 s from its start at 1.5 s. This stops 0.05 s before the hold runs out,
        // and the next 0.1 s goes 0.05 s beyond it.
        session.Host.StepSeconds(0.6f + GStanzaManager.LineEndHold - 0.05f);
        Assert.True(Lit(session, "Text_sat"));
        session.Host.StepSeconds(0.1f);
        Assert.False(Lit(session, "Text_sat"));
        Assert.All(session.Loader.tinkerTextObjects, word => Near.Equal(Color.Clear, word.GetComponent<WordText>()!.Marker));
    }

    [Fact]
    public void When_the_voice_falls_behind_its_words_wait_for_it_and_light_as_it_reaches_them()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var narration = Narration(session);

        // The voice is held up half a second, as by a slow first frame while the sound device opens.
        session.Step(3);
        // Only the clip is set back; the world clock runs on. Steps scheduled by the clock alone
        // would now light their words half a second ahead of the voice, and the range checks on
        // the clip's time would fail.
        narration.Time -= 0.5f;

        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        // The tolerance is two frames here, one more than when voice and clock agree.
        Assert.InRange(narration.Time, 0.9f - 0.001f, 0.9f + (2 * Frame));
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 120));
        Assert.InRange(narration.Time, 1.5f - 0.001f, 1.5f + (2 * Frame));
    }

    [Fact]
    public void A_page_change_during_narration_stops_the_clip_and_leaves_no_word_of_the_old_page_lit()
    {
        // Auto-narration is off so that the next page stays silent; otherwise its own words would
        // light up and spoil the check that nothing is tweening.
        using var session = new ReaderSession(Book(), autoNarrate: false);
        var manager = session.Object("Canvas").GetComponent<GStanzaManager>()!;
        session.SceneManager!.PlayStanzaAudio();
        session.Step(10);
        // The words are collected before the page turns, because afterwards the loader's list
        // holds those of the new page.
        var oldWords = session.Loader.tinkerTextObjects.Select(o => o.GetComponent<GTinkerText>()!).ToArray();

        session.Loader.LoadNextPage();
        Assert.False(Narration(session).IsPlaying);
        Assert.False(manager.IsAutoPlaying());
        // 3 s is longer than the old page's timeline, whose last word ends 1.8 s after the start,
        // so a step left behind would have come due by now.
        session.Host.StepSeconds(3f);

        Assert.All(oldWords, word => Assert.False(word.IsAlive()));
        Assert.All(session.Loader.tinkerTextObjects, word => Assert.False(TweenSystem.IsTweening(word)));
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Cancelling_removes_pending_steps_running_highlights_and_word_sounds_and_is_harmless_twice()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var manager = session.Object("Canvas").GetComponent<GStanzaManager>()!;
        var the = session.Object("Text_the");
        // Gives the cancel a word sound to stop besides the narration.
        the.GetComponent<GTinkerText>()!.PlaySound();

        manager.CancelAutoPlay();
        manager.CancelAutoPlay();

        Assert.False(Narration(session).IsPlaying);
        Assert.False(the.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(TweenSystem.IsTweening(the));
        Assert.Equal(1f, the.Transform.LocalScale.X, 3);
        // The stopped tween alone is not enough: a highlight still marked as performing would be
        // left over in the word's performance component.
        Assert.DoesNotContain(the.GetComponent<PerformanceComponent>()!.GetPerformancesOfType<HighlightTextPerformance>(), p => p.IsPerforming());
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_word_tap_interrupts_the_narration_and_a_graphic_tap_does_not()
    {
        using var session = new ReaderSession(Book(), autoNarrate: true);
        var manager = session.Object("Canvas").GetComponent<GStanzaManager>()!;

        // The graphic is tapped first, while narration is still running; the word tap after it
        // ends narration and would hide what the graphic did.
        session.Tap("Cat");
        Assert.True(manager.IsAutoPlaying());
        Assert.True(Narration(session).IsPlaying);

        session.Tap("Text_sat");
        Assert.False(manager.IsAutoPlaying());
        Assert.False(Narration(session).IsPlaying);
        Assert.True(session.Object("Text_sat").GetComponent<AudioSource>()!.IsPlaying);
        // The interruption must not take the tapped word's own feedback with it: its sound and
        // highlight start although everything else was stopped.
        Assert.True(Lit(session, "Text_sat"));
    }

    [Fact]
    public void A_word_still_tweening_when_its_step_comes_is_not_highlighted_by_auto_play()
    {
        using var session = new ReaderSession(Book(), autoNarrate: false);
        var the = session.Object("Text_the");
        // The tap comes first, so "the" is already tweening when auto-play reaches its first step.
        session.Tap(the);
        session.SceneManager!.PlayStanzaAudio();

        session.Host.StepSeconds(0.2f);

        // Only the tap highlight is registered and lights the word: the skipped step added no auto-play highlight of its own.
        Assert.Single(the.GetComponent<PerformanceComponent>()!.GetPerformancesOfType<HighlightTextPerformance>().Distinct());
        Assert.True(Lit(session, "Text_the"));
        session.Host.StepSeconds(0.5f);
        // 0.7 s after the start the step of "cat" at 0.6 s has passed. That word was not tweening,
        // so it has two highlights, its tap highlight and the one auto-play added, where "the" has
        // one.
        Assert.Equal(2, session.Object("Text_cat").GetComponent<PerformanceComponent>()!.GetPerformancesOfType<HighlightTextPerformance>().Distinct().Count());
    }

    [Fact]
    public void Two_quick_taps_on_neighbouring_words_leave_only_the_second_lit()
    {
        using var session = new ReaderSession(Book(), autoNarrate: false);
        session.Tap("Text_the");
        // Three frames are about 0.05 s, so the second tap lands while the first word is still
        // lit.
        session.Step(3);
        session.Tap("Text_cat");

        Assert.False(Lit(session, "Text_the"));
        Assert.Equal(1f, session.Object("Text_the").Transform.LocalScale.X, 3);
        Near.Equal(Color.Clear, session.Object("Text_the").GetComponent<WordText>()!.Marker);
        Assert.True(Lit(session, "Text_cat"));
        Near.Equal(Color.Yellow, session.Object("Text_cat").GetComponent<WordText>()!.Marker);
    }

    [Fact]
    public void A_star_word_prompts_its_paired_graphics_at_its_time_and_a_plain_word_does_not()
    {
        // Graphic 0 (Cat) moves when paired with word 2 ("sat", a star word); graphic 1 (Ball) with word 1 ("cat", plain).
        string[] triggers =
        [
            Trigger(9, 0, [1], [Invoker(0, 2)], """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}"""),
            Trigger(9, 1, [1], [Invoker(0, 1)], """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}"""),
        ];
        using var session = new ReaderSession(Book(pages: 1, triggers: triggers), autoNarrate: false);
        var manager = new RecordingSceneManagerProbe(session);
        session.SceneManager!.PlayStanzaAudio();

        // 1.1 s after the start the clip is at 1.4 s: "cat" has been read since 0.9 s without
        // moving its paired Ball, and "sat" at 1.5 s is still to come.
        session.Host.StepSeconds(1.1f);
        Assert.False(TweenSystem.IsTweening(session.Object("Cat")));
        Assert.False(TweenSystem.IsTweening(session.Object("Ball")));

        // Now the clip is at 1.6 s, 0.1 s after "sat" began, and the 0.5 s move of Cat is still
        // under way.
        session.Host.StepSeconds(0.2f);
        Assert.True(TweenSystem.IsTweening(session.Object("Cat")));
        Assert.False(TweenSystem.IsTweening(session.Object("Ball")));
        Assert.Equal(["Text_sat"], manager.StarWords);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_sounds_disabled_a_tap_still_reports_and_prompts_but_plays_nothing(bool disableSounds, bool sounds)
    {
        // Pairs word 0 ("the") with graphic 0 (Cat), so one tap shows the report, the highlight
        // and the prompt together with the sound.
        string[] triggers = [Trigger(9, 0, [1], [Invoker(0, 0)], """{"EndValues": {"x": 0, "y": 3, "z": 0}, "duration": 0.5}""")];
        using var session = new ReaderSession(Book(pages: 1, triggers: triggers));
        session.SceneManager!.disableSounds = disableSounds;

        session.Tap("Text_the");

        Assert.Equal(sounds, session.Object("Text_the").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal("Text_the", session.Touches[^1]);
        Assert.True(Lit(session, "Text_the"));
        Assert.True(TweenSystem.IsTweening(session.Object("Cat")));
    }

    /// <summary>Records the star words the page's scene manager hears of, through the stanza manager's link to it.</summary>
    private sealed class RecordingSceneManagerProbe
    {
        public RecordingSceneManagerProbe(ReaderSession session)
        {
            var manager = session.SceneManager!.SceneObject.AddComponent<StarRecorder>();
            manager.Probe = this;
            // Only the stanza manager's link is redirected. It has to happen before narration
            // starts, or star words would be reported to the page's own scene manager.
            session.Object("Canvas").GetComponent<GStanzaManager>()!.sceneManager = manager;
        }

        public List<string> StarWords { get; } = [];
    }

    private sealed class StarRecorder : GSManager
    {
        public RecordingSceneManagerProbe? Probe;

        /// <summary>
        /// Records the word without calling the base method; the star word test still expects Cat
        /// to move, so the prompt must not depend on this callback.
        /// </summary>
        public override void OnStarWordActivated(SceneObject i_rcWord) => Probe?.StarWords.Add(i_rcWord.Name);

        /// <summary>
        /// Left empty so that the inherited start work does not run for this extra component on the
        /// scene manager's object.
        /// </summary>
        protected override void Start()
        {
        }
    }
}
