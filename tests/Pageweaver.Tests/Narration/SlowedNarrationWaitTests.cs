/*
 * Runs a reading session frame by frame while the slowed copy of a page's narration is still being
 * made, and checks what is heard and lit before and after. A HeldStretchScheduler keeps the
 * stretching work until RunAll or RunOldest is called, so the test decides when the copy becomes
 * ready. The next step or tap lets the narration start, and the clock time read right then is the
 * base LaterWordsOnTime measures from. PageSource holds the recording at its own pace, while
 * ActiveVoice plays the slowed copy. RefusingStretchScheduler covers the case where no copy can be
 * made.
 */
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Scenes;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

/// <summary>The page while its narration waits for a slowed clip made elsewhere, and the first frame after the clip is ready.</summary>
public sealed class SlowedNarrationWaitTests
{
    private static readonly string[] LaterWords = ["Text_cat", "Text_sat"];

    /// <summary>Asserts that the words after "the" light up at their moments in the clip, counted from <paramref name="startedAt"/> at <paramref name="speed"/>.</summary>
    private static void LaterWordsOnTime(ReaderSession session, AudioSource voice, float startedAt, float speed)
    {
        // The figures are where "cat" and "sat" begin in the recording, in seconds. Zip pairs them
        // by position, so they must stay in the order of LaterWords.
        foreach (var (word, start) in LaterWords.Zip(new[] { 0.9f, 1.5f }))
        {
            Assert.True(session.Host.StepUntil(() => Lit(session, word), 400));
            // Narration begins at the first word, 0.3 s into the recording, so that lead is taken
            // off before dividing by the speed. At half speed "cat" is due (0.9 - 0.3) / 0.5 = 1.2
            // s after the start and "sat" 2.4 s after it.
            float due = startedAt + ((start - 0.3f) / speed);
            // A word can light only when a frame is stepped, so it may be up to one frame late but
            // not early; the extra 0.001 absorbs float rounding.
            Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
            // The voice's own position still includes the lead: at half speed "cat" lies at 0.9 /
            // 0.5 = 1.8 s in the slowed clip. Checking it beside the clock shows that sound and
            // words have not drifted apart.
            Assert.InRange(voice.Time, (start / speed) - 0.001f, (start / speed) + Frame + 0.001f);
        }
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 12)]
    [InlineData(0.75f, 5)]
    public void The_voice_and_every_word_start_together_in_the_frame_after_the_slowed_clip_is_ready(float speed, int framesWaited)
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: speed, stretches: stretches);
        var timeline = Timeline(session);
        // Together with the loop below this makes twice framesWaited - 1 steps before the copy is
        // released: none for 1, 8 for 5 and 22 for 12.
        session.Step(framesWaited - 1);

        for (int frame = 0; frame < framesWaited; frame++)
        {
            Assert.False(PageSource(session).IsPlaying);
            Assert.False(timeline.ActiveVoice!.IsPlaying);
            Assert.All(session.Words, word => Assert.False(Lit(session, word)));
            // A pending AutoPlay call would mean that a word's countdown had begun before its
            // sound, and the word would then light too early by the length of the wait.
            Assert.All(session.Words, word => Assert.False(Word(session, word).IsInvoking("AutoPlay")));
            // The timeline counts as narrating even while silent, which tells a waiting start from
            // one that was dropped.
            Assert.True(timeline.IsNarrating);
            // The last round checks without stepping, so the step after RunAll is the first frame
            // that can see the finished copy.
            if (frame < framesWaited - 1)
            {
                session.Step();
            }
        }

        stretches.RunAll();
        session.Step();
        float startedAt = session.World.Clock.Time;
        var voice = timeline.ActiveVoice!;

        Assert.True(voice.IsPlaying);
        Assert.Equal(PageSource(session).Clip!.Length / speed, voice.Clip!.Length, 3);
        // The slowed clip is entered at the stretched place of the first word: 0.6 s at half
        // speed, 0.4 s at 0.75.
        Assert.Equal(0.3f / speed, voice.Time, 3);
        Assert.True(Lit(session, "Text_the"));
        // Only the first word lights in the starting frame; the later ones are delayed AutoPlay
        // calls set in that same frame, so they share its time as their base.
        Assert.All(LaterWords, word => Assert.True(Word(session, word).IsInvoking("AutoPlay")));
        LaterWordsOnTime(session, voice, startedAt, speed);
    }

    [Fact]
    public void While_the_clip_is_slowed_a_tapped_word_lights_up_and_speaks_and_the_waiting_narration_is_dropped()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, stretches: stretches);
        session.Step(3);

        session.Tap("Text_cat");
        Assert.True(Lit(session, "Text_cat"));
        Assert.True(session.Object("Text_cat").GetComponent<AudioSource>()!.IsPlaying);
        // The copy is finished only after the tap. If the waiting start had survived, it would now
        // begin, and "sat" would light 2.4 s later, well within the 4 s stepped here.
        stretches.RunAll();
        session.Host.StepSeconds(4f);

        Assert.False(Timeline(session).ActiveVoice!.IsPlaying);
        Assert.False(PageSource(session).IsPlaying);
        Assert.False(Lit(session, "Text_sat"));
        Assert.False(Timeline(session).IsNarrating);
    }

    [Fact]
    public void A_pause_while_the_clip_is_slowed_holds_the_narration_until_it_is_let_go_and_then_it_starts_from_its_first_word()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, stretches: stretches);
        var timeline = Timeline(session);
        var pauseImage = session.Object(NarrationControls.PauseButtonName).GetComponent<Image>()!;

        // The pause comes while nothing is sounding yet, so it has to hold back a start that is
        // still to come instead of stopping a playing voice.
        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(timeline.IsPaused);
        Assert.Equal(NarrationControls.ResumeSprite, pauseImage.Sprite!.Name);
        // The copy becomes ready during the pause, and the 2 s that follow show that readiness
        // alone does not break the pause.
        stretches.RunAll();
        session.Host.StepSeconds(2f);
        Assert.False(timeline.ActiveVoice!.IsPlaying);
        Assert.All(session.Words, word => Assert.False(Lit(session, word)));

        session.Tap(NarrationControls.PauseButtonName);
        // Read straight after the tap with no further step, because letting go of the pause starts
        // the voice at once when the copy is already there.
        float startedAt = session.World.Clock.Time;
        var voice = timeline.ActiveVoice!;

        Assert.False(timeline.IsPaused);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.3f / 0.5f, voice.Time, 3);
        Assert.True(Lit(session, "Text_the"));
        LaterWordsOnTime(session, voice, startedAt, 0.5f);
        // The filter drops the touches that do not concern narration; what is left must be one
        // pause followed by one resume.
        Assert.Equal(["Narration_Pause", "Narration_Resume"], session.Touches.Where(t => t.StartsWith("Narration_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_page_turned_while_its_clip_is_slowed_waits_for_the_new_pages_clip_and_plays_only_that()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, stretches: stretches, clipPerPage: true);
        var firstClip = PageSource(session).Clip!;
        session.Step(2);

        session.Tap(session.RightArrow);
        Assert.Equal(1, Pageweaver.Story.LoadAssetFromJSON.pageNumber);
        // Turning the page does not withdraw the old page's work: its stretch is still held, and
        // the new page's has joined it.
        Assert.Equal(2, stretches.Held);

        // The old page's clip is finished first, as a worker that had already begun it would.
        stretches.RunOldest();
        session.Step(5);
        var timeline = Timeline(session);
        Assert.False(timeline.ActiveVoice!.IsPlaying);
        // The old copy is kept as ready even though its page is gone, yet its completion must not
        // start the voice, which is waiting for a different clip.
        Assert.Equal(StretchStatus.Ready, StretchedClips.Status(firstClip, 0.5f));

        stretches.RunAll();
        session.Step();
        float startedAt = session.World.Clock.Time;
        var voice = timeline.ActiveVoice!;

        Assert.True(voice.IsPlaying);
        Assert.Equal(ClipName(1, clipPerPage: true) + " at 0.5x", voice.Clip!.Name);
        // The voice plays the very object the cache answers with, not a second copy made for this
        // start.
        Assert.Same(StretchedClips.For(PageSource(session).Clip!, 0.5f), voice.Clip);
        LaterWordsOnTime(session, voice, startedAt, 0.5f);
        Assert.Empty(session.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Going_home_while_the_clip_is_slowed_leaves_nothing_behind_when_the_stretch_finishes_later()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, stretches: stretches);
        session.Step(2);

        session.Tap(BookScene.HomeButtonName);
        session.Step();
        // The stretch ends after the book scene has been left, so its completion finds no timeline
        // to start.
        stretches.RunAll();
        session.Host.StepSeconds(1f);

        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        Assert.Empty(session.World.FindObjectsOfType<NarrationTimeline>());
        // A word's delayed call left pending here would later fire on the shelf.
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
        Assert.Empty(session.Log.At(LogLevel.Warning));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Speeds_chosen_one_after_another_while_the_first_is_slowed_switch_once_to_the_last_from_the_same_place()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(stretches: stretches);
        var timeline = Timeline(session);
        // Narration is under way at normal speed before the speed is touched, so this covers a
        // switch in mid-reading and not a delayed start.
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));

        // Each tap moves on one speed, from 1 to 0.75 and then to 0.5.
        session.Tap(NarrationControls.SpeedButtonName);
        session.Tap(NarrationControls.SpeedButtonName);
        session.Step(3);

        // Meanwhile the recording goes on at its own pace.
        Assert.Equal(1f, timeline.Speed.Rate);
        // Speed is what is being heard and ChosenSpeed is what was asked for; the two differ until
        // the copy for the chosen speed is ready.
        Assert.Equal(0.5f, timeline.ChosenSpeed.Rate);
        Assert.True(PageSource(session).IsPlaying);
        // Both taps asked for a copy. RunAll finishes the 0.75 one as well, but the switch must go
        // to 0.5 alone.
        Assert.Equal(2, stretches.Held);

        stretches.RunAll();
        session.Step();
        SwitchedFromTheSamePlace(session, 0.5f);
    }

    [Fact]
    public void Going_back_to_normal_speed_while_a_slowed_start_waits_starts_the_recording_in_that_frame_with_its_words()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, stretches: stretches);
        session.Step(3);

        // One tap from 0.5 comes round to 1, where the recording itself is played and no copy is
        // needed.
        session.Tap(NarrationControls.SpeedButtonName);
        float startedAt = session.World.Clock.Time;

        Assert.Equal(1f, Timeline(session).Speed.Rate);
        Assert.True(PageSource(session).IsPlaying);
        Assert.Equal(0.3f, PageSource(session).Time, 3);
        Assert.True(Lit(session, "Text_the"));
        LaterWordsOnTime(session, PageSource(session), startedAt, 1f);
        // The stretch is still held, which proves that the start did not depend on it.
        Assert.Equal(1, stretches.Held);
    }

    [Fact]
    public void A_line_read_again_at_half_speed_waits_for_the_slowed_clip_and_then_plays_that_line_alone()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: 0.5f, autoNarrate: false, stretches: stretches);

        // Nothing narrates by itself here; the long press on "sat" is what asks for its line to be
        // read.
        Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);
        session.Host.Input.Release();
        session.Step(3);
        var timeline = Timeline(session);
        Assert.False(timeline.ActiveVoice!.IsPlaying);
        Assert.Contains("Narration_ReadLineAgain", session.Touches);

        stretches.RunAll();
        session.Step();
        float startedAt = session.World.Clock.Time;
        var voice = timeline.ActiveVoice!;

        Assert.True(voice.IsPlaying);
        Assert.Equal(1.5f / 0.5f, voice.Time, 3);
        Assert.True(Lit(session, "Text_sat"));
        Assert.True(session.Host.StepUntil(() => !voice.IsPlaying, 240));
        // At half speed the line sounds for 1.2 s, which is 0.6 s of the recording; the voice has
        // to stop there and not run on to the end of the clip.
        Assert.InRange(session.World.Clock.Time - startedAt, 1.2f - 0.001f, 1.2f + Frame + 0.001f);
        Assert.False(Lit(session, "Text_the"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_page_shown_at_a_slowed_speed_has_its_clip_slowed_ahead_at_that_speed_only(float speed)
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(speed: speed, autoNarrate: false, stretches: stretches);
        var clip = PageSource(session).Clip!;

        Assert.Equal(StretchStatus.Pending, StretchedClips.Status(clip, speed));
        // Rate 1 is left out because it has no slowed copy. The remaining speeds must stay absent,
        // so no stretching is spent on speeds that were not chosen.
        Assert.All(NarrationSpeed.All.Select(s => s.Rate).Where(s => s != 1f && s != speed), other => Assert.Equal(StretchStatus.Absent, StretchedClips.Status(clip, other)));
        stretches.RunAll();
        session.Step();

        Assert.Equal(StretchStatus.Ready, StretchedClips.Status(clip, speed));
        session.SceneManager!.PlayStanzaAudio();
        // The copy was made before the reading was asked for, so the voice plays at once without a
        // step in between.
        Assert.True(Timeline(session).ActiveVoice!.IsPlaying);
        session.Step();
        Assert.True(Lit(session, "Text_the"));
    }

    [Fact]
    public void At_normal_speed_nothing_is_slowed_until_a_slower_speed_is_chosen()
    {
        var stretches = new HeldStretchScheduler();
        using var session = Open(autoNarrate: false, stretches: stretches);
        var clip = PageSource(session).Clip!;
        session.Step(10);
        Assert.Equal(0, stretches.Held);

        // One tap from normal speed chooses 0.75, so only that copy is asked for and 0.5 stays
        // absent.
        session.Tap(NarrationControls.SpeedButtonName);
        session.Step();

        Assert.Equal(StretchStatus.Pending, StretchedClips.Status(clip, 0.75f));
        Assert.Equal(StretchStatus.Absent, StretchedClips.Status(clip, 0.5f));
    }

    [Fact]
    public void A_clip_that_cannot_be_slowed_is_reported_and_read_at_its_own_pace_with_its_words()
    {
        using var session = Open(speed: 0.5f, stretches: new RefusingStretchScheduler());
        var timeline = Timeline(session);
        session.Step();

        // The text in brackets is the message of the exception thrown by the scheduler, so the
        // cause of the refusal reaches the log.
        Assert.Equal(
            ["The narration \"narration\" could not be slowed to 0.5x (no worker to be had); it is read at its own pace."],
            session.Log.At(LogLevel.Warning));
        Assert.Equal(1f, timeline.Speed.Rate);
        Assert.True(PageSource(session).IsPlaying);
        // The base is clock time 0 because the fallback costs no wait: "cat" is due at 0.6 s and
        // "sat" at 1.2 s.
        LaterWordsOnTime(session, PageSource(session), 0f, 1f);
    }

    /// <summary>
    /// The first case meets the refusal through the stored speed when the book opens, the second
    /// through a tap that chooses 0.75. Both must end at speed 1 with a single warning.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 1)]
    public void The_speed_button_shows_1x_when_the_clip_cannot_be_slowed(float stored, int speedTaps)
    {
        using var session = Open(speed: stored, stretches: new RefusingStretchScheduler());
        var image = session.Object(NarrationControls.SpeedButtonName).GetComponent<Pageweaver.Platform.Rendering.Image>()!;
        for (int i = 0; i < speedTaps; i++)
        {
            session.Tap(NarrationControls.SpeedButtonName);
        }

        session.Step();

        Assert.Single(session.Log.At(LogLevel.Warning));
        Assert.Equal(1f, Timeline(session).Speed.Rate);
        Assert.True(PageSource(session).IsPlaying);
        Assert.Equal("Book/narration_speed_1", image.Sprite!.Name);
    }

    /// <summary>A scheduler that cannot take any work, as one whose thread could not be started.</summary>
    private sealed class RefusingStretchScheduler : IStretchScheduler
    {
        /// <summary>
        /// Throws in the caller's own call, so the request for a copy fails at once and never stays
        /// pending.
        /// </summary>
        public void Schedule(Action work) => throw new InvalidOperationException("no worker to be had");
    }
}
