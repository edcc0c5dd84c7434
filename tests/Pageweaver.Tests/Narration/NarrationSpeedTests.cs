/*
 * Checks slowed narration at three levels: the sample stretching on plain sines, the clips
 * StretchedClips keeps per speed, and whole sessions in which voice and word highlights must
 * agree. A place p in the page clip lies at p / speed in the slowed clip, and a word starting at s
 * lights (s - 0.3) / speed after the narration begins, since reading starts at 0.3 s. At half
 * speed "sat" (1.5 s) thus lights 2.4 s after the start, with the voice at 3.0 s. When a clip is
 * stretched on demand, the switch or start comes one frame later, so those tests step once before
 * they compare.
 */
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.TestSupport;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

public sealed class NarrationSpeedTests
{
    /// <summary>
    /// Samples a second, shared by the generated sines, the calls to Stretch and the crossing
    /// count; the measured pitch is right only while all three agree.
    /// </summary>
    private const int Rate = 16000;

    /// <summary>
    /// The peak of 0.6 leaves room above the 0.4 threshold that the silence check uses.
    /// </summary>
    private static float[] Sine(float hertz, float seconds) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => 0.6f * MathF.Sin(2 * MathF.PI * hertz * i / Rate)).ToArray();

    /// <summary>Sign changes a second over the middle of the sound (its ends are where the stretch fades in and out).</summary>
    private static double ZeroCrossingsPerSecond(float[] samples)
    {
        // Leaves out a tenth at each end: of 64000 samples, 6400 to 57600 are measured, which is
        // 3.2 s.
        int from = samples.Length / 10;
        int to = samples.Length - from;
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so a sample of exactly zero does not add a second crossing
            // to a single change of sign.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        // A sine crosses zero twice a cycle, so 440 Hz gives about 880. The cast keeps the
        // fraction of a second, 3.2 rather than 3.
        return crossings / ((to - from) / (double)Rate);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_stretched_sine_lasts_one_over_the_speed_as_long_with_the_same_pitch(float speed)
    {
        var sine = Sine(440, 2f);

        var stretched = StretchedClips.Stretch(sine, 1, Rate, speed);

        // 32000 samples become 64000 at half speed and 42667 at 0.75, where the quotient is
        // rounded.
        Assert.Equal((int)Math.Round(sine.Length / speed), stretched.Length);
        double before = ZeroCrossingsPerSecond(sine);
        // Playing the same samples more slowly would halve 880 crossings to 440 at half speed, far
        // outside the 3 % allowed.
        Assert.InRange(ZeroCrossingsPerSecond(stretched), before * 0.97, before * 1.03);
        Assert.True(stretched.Skip(stretched.Length / 4).Take(stretched.Length / 2).Max() > 0.4f, "the stretched sound is not silent");
    }

    [Fact]
    public void Each_channel_of_a_stereo_clip_is_stretched_on_its_own()
    {
        var low = Sine(300, 1f);
        var high = Sine(900, 1f);
        var stereo = new float[low.Length * 2];
        for (int i = 0; i < low.Length; i++)
        {
            // Samples are interleaved, left at even and right at odd places. The channels carry
            // different pitches so that any mixing shows in the counts.
            stereo[2 * i] = low[i];
            stereo[(2 * i) + 1] = high[i];
        }

        var stretched = StretchedClips.Stretch(stereo, 2, Rate, 0.5f);
        var left = stretched.Where((_, i) => i % 2 == 0).ToArray();
        var right = stretched.Where((_, i) => i % 2 == 1).ToArray();

        // 300 Hz and 900 Hz give 600 and 1800 crossings a second, each unchanged by the stretch.
        Assert.InRange(ZeroCrossingsPerSecond(left), 600 * 0.97, 600 * 1.03);
        Assert.InRange(ZeroCrossingsPerSecond(right), 1800 * 0.97, 1800 * 1.03);
    }

    [Fact]
    public void A_clip_is_stretched_once_per_speed_and_is_itself_at_normal_speed()
    {
        var clip = AudioClip.Decode("narration", TestWav.Silence(1f));

        var slow = StretchedClips.For(clip, 0.5f);

        // The same clip and speed must give the same object, so asking again does not stretch
        // again.
        Assert.Same(slow, StretchedClips.For(clip, 0.5f));
        Assert.NotSame(slow, StretchedClips.For(clip, 0.75f));
        Assert.Same(clip, StretchedClips.For(clip, 1f));
        Assert.Equal(2f, slow.Length, 3);
        Assert.Equal(clip.Frequency, slow.Frequency);
    }

    [Fact]
    public void At_half_speed_the_word_steps_fall_at_twice_their_times_on_a_clip_twice_as_long()
    {
        using var session = Open(speed: 0.5f);
        var timeline = Timeline(session);
        var voice = timeline.ActiveVoice!;

        Assert.NotSame(PageSource(session), voice);
        Assert.False(PageSource(session).IsPlaying);
        Assert.True(voice.IsPlaying);
        Assert.Equal(PageSource(session).Clip!.Length * 2, voice.Clip!.Length, 3);
        // Reading starts at "the", 0.3 s into the page clip, which is 0.6 s into the slowed one.
        Assert.InRange(voice.Time, 0.6f - 0.001f, 0.6f + 0.001f);

        // Auto-play started in the first frame, at 0 s: "cat" is 0.6 s after "the" in the clip, 1.2 s here.
        foreach (var (word, start) in new[] { ("Text_cat", 0.9f), ("Text_sat", 1.5f) })
        {
            Assert.True(session.Host.StepUntil(() => Lit(session, word), 300));
            // Clock time counts from the start of the reading and voice time from the start of the
            // clip: "cat" is due at 1.2 s on the clock, with the voice at 1.8 s.
            float due = (start - 0.3f) / 0.5f;
            Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
            Assert.InRange(voice.Time, (start / 0.5f) - 0.001f, (start / 0.5f) + Frame + 0.001f);
        }
    }

    [Fact]
    public void At_half_speed_a_word_stays_lit_twice_as_long_until_the_next_word_starts()
    {
        using var session = Open(speed: 0.5f);
        var the = session.Object("Text_the");

        // "the" starts 0.6 s of the clip before "cat": 1.2 s at half speed.
        session.Host.StepSeconds(0.5f);
        Assert.Equal(GTinkerText.HighlightScale, the.Transform.LocalScale.X, 3);
        // Now 1.1 s in, past the 0.6 s at which normal speed would have moved on, yet short of 1.2
        // s.
        session.Host.StepSeconds(0.6f);
        Assert.True(Lit(session, "Text_the"));
        // Reaches 1.25 s, just past the handover from "the" to "cat".
        session.Host.StepSeconds(0.15f);
        Assert.False(Lit(session, "Text_the"));
        Assert.True(Lit(session, "Text_cat"));
    }

    [Fact]
    public void Changing_the_speed_during_narration_goes_on_from_the_same_place_at_the_new_speed()
    {
        using var session = Open();
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        // The clip is now near 1.0 s, between the starts of "cat" and "sat", so one highlight is
        // still to be retimed.
        session.Host.StepSeconds(0.1f);

        session.Tap(NarrationControls.SpeedButtonName);
        var timeline = Timeline(session);

        // The frame that stretched the clip keeps the voice as it was; the next one switches.
        Assert.Equal(1f, timeline.Speed.Rate);
        Assert.True(PageSource(session).IsPlaying);
        session.Step();
        var voice = SwitchedFromTheSamePlace(session, 0.75f);
        // The helper returns when "sat" lights, and 1.5 s of the page clip is 2.0 s at this speed.
        Assert.InRange(voice.Time, (1.5f / 0.75f) - 0.001f, (1.5f / 0.75f) + (2 * Frame));
        Assert.Equal(0.75f, NarrationSettings.Speed.Rate);
    }

    [Fact]
    public void A_narration_whose_clip_is_stretched_as_it_starts_begins_in_the_next_frame_with_every_word_on_time()
    {
        using var session = Open(autoNarrate: false);
        var timeline = Timeline(session);

        // Chosen just before the narration starts, so its clip has not been slowed ahead.
        timeline.ChangeSpeed(At(0.75f));
        session.SceneManager!.PlayStanzaAudio();
        // The narration already counts as auto-playing while its voice is still silent; both hold
        // until the next frame.
        Assert.False(timeline.ActiveVoice!.IsPlaying);
        Assert.True(StanzaManager(session).IsAutoPlaying());
        session.Step();
        // Taken after the step, because the delays of the words count from the frame in which the
        // voice begins: "sat" follows 1.6 s later.
        float startedAt = session.World.Clock.Time;

        Assert.True(timeline.ActiveVoice.IsPlaying);
        Assert.True(Lit(session, "Text_the"));
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 300));
        float due = startedAt + ((1.5f - 0.3f) / 0.75f);
        Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
        Assert.InRange(timeline.ActiveVoice.Time, (1.5f / 0.75f) - 0.001f, (1.5f / 0.75f) + Frame + 0.001f);
    }

    [Fact]
    public void A_cancel_before_a_stretched_narration_has_begun_leaves_nothing_to_begin()
    {
        using var session = Open(speed: 0.5f, autoNarrate: false);
        session.SceneManager!.PlayStanzaAudio();

        // Cancels before any frame is stepped, while the start is still outstanding; the second
        // that follows would let a leftover start or highlight show itself.
        StanzaManager(session).CancelAutoPlay();
        session.Host.StepSeconds(1f);

        Assert.False(Timeline(session).ActiveVoice!.IsPlaying);
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Changing_the_speed_while_paused_keeps_the_pause_and_the_place()
    {
        using var session = Open();
        session.Host.StepSeconds(0.4f);
        var timeline = Timeline(session);
        timeline.Pause();
        // Measured in seconds of the page clip, whatever the speed, which is why it can be
        // compared across the change. Here it is about 0.7, before "cat".
        float position = timeline.ClipPosition;

        session.Tap(NarrationControls.SpeedButtonName);
        session.Tap(NarrationControls.SpeedButtonName);
        session.Host.StepSeconds(1f);

        Assert.Equal(0.5f, timeline.Speed.Rate);
        Assert.True(timeline.IsPaused);
        Assert.False(timeline.ActiveVoice!.IsPlaying);
        Assert.Equal(position, timeline.ClipPosition, 4);
        // The same place has another time in the slowed clip: 0.7 s becomes 1.4 s.
        Assert.InRange(timeline.ActiveVoice.Time, (position / 0.5f) - 0.001f, (position / 0.5f) + 0.001f);

        float resumedAt = session.World.Clock.Time;
        timeline.Resume();
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 300));
        // Only the rest of the way to "cat" is slowed: about 0.2 s of the clip takes 0.4 s.
        float due = resumedAt + ((0.9f - position) / 0.5f);
        Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
    }

    [Fact]
    public void The_speed_button_cycles_the_three_speeds_and_shows_each()
    {
        using var session = Open(autoNarrate: false);
        var image = session.Object(NarrationControls.SpeedButtonName).GetComponent<Pageweaver.Platform.Rendering.Image>()!;
        // Holds the rate and the icon as pairs, so each icon is checked against its own speed. The
        // first entry and three taps make four, the last showing the return to normal speed.
        var seen = new List<(float, string)> { (Timeline(session).Speed.Rate, image.Sprite!.Name) };

        for (int i = 0; i < 3; i++)
        {
            session.Tap(NarrationControls.SpeedButtonName);
            seen.Add((Timeline(session).Speed.Rate, image.Sprite!.Name));
        }

        Assert.Equal(
            [(1f, "Book/narration_speed_1"), (0.75f, "Book/narration_speed_075"), (0.5f, "Book/narration_speed_05"), (1f, "Book/narration_speed_1")],
            seen);
    }

    [Fact]
    public void A_tapped_words_own_clip_plays_at_its_own_pace_whatever_the_speed()
    {
        using var session = Open(speed: 0.5f, autoNarrate: false);
        var sat = session.Object("Text_sat");

        session.Tap(sat);

        var own = sat.GetComponent<Pageweaver.Platform.Audio.AudioSource>()!;
        Assert.True(own.IsPlaying);
        // The word's clip is 0.5 s long; a slowed one would last 1 s.
        Assert.Equal(0.5f, own.Clip!.Length, 3);
    }
}
