/*
 * Checks that a long press on a word reads that word's stanza again and stops the page's clip at
 * the stanza's last word. A test opens a session, drives it through Hold or the host's input, then
 * steps frames and compares the clip position and world clock with the word timings: "the cat"
 * starts at 0.3 s with "cat" at 0.9 s, and "sat" runs from 1.5 to 2.1 s. Elapsed times are
 * measured in game time, so the ranges leave room for about a frame plus float error.
 */
using Pageweaver.Narration;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

public sealed class ReadLineAgainTests
{
    [Fact]
    public void A_long_press_on_a_word_narrates_its_stanza_alone_and_stops_the_clip_at_its_last_word()
    {
        using var session = Open(autoNarrate: false);
        var clip = PageSource(session);
        var lit = new HashSet<string>();

        Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);
        Assert.True(clip.IsPlaying);
        Assert.InRange(clip.Time, 1.5f - 0.001f, 1.5f + Frame + 0.001f);
        Assert.True(StanzaManager(session).IsAutoPlaying());
        // The condition also does the collecting: it runs between frames, so a word that lights
        // only briefly still ends up in the set. The limit of 240 frames is 4 s, well past the
        // line's end.
        session.Host.StepUntil(() =>
        {
            foreach (var word in session.Words.Where(w => Lit(session, w)))
            {
                lit.Add(word);
            }

            return !clip.IsPlaying;
        }, 240);

        Assert.Equal(["Text_sat"], lit);
        // One 0.6 s is the stretch of clip from 1.5 to 2.1 s, the other is the hold that came
        // before it. Playing on to the clip's end would overshoot the range.
        Assert.InRange(session.World.Clock.Time, 0.6f + 0.6f - Frame, 0.6f + 0.6f + (2 * Frame));
        Assert.False(StanzaManager(session).IsAutoPlaying());
        session.Host.StepSeconds(2f);
        Assert.False(clip.IsPlaying);
        // The press itself counts as a touch of the word, so it comes ahead of the touch for the
        // reading.
        Assert.Equal(["Text_sat", "Narration_ReadLineAgain"], session.Touches);
    }

    [Fact]
    public void The_stanza_is_read_with_its_own_highlights_at_their_moments_and_the_next_stanza_stays_dark()
    {
        using var session = Open(autoNarrate: false);
        var clip = PageSource(session);

        // "cat" is the second word of its stanza, so lighting up at 0.9 s shows that the line
        // started before the pressed word.
        Hold(session, session.Object("Text_cat"), 0.7f);

        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        Assert.InRange(clip.Time, 0.9f - 0.001f, 0.9f + Frame + 0.001f);
        session.Host.StepSeconds(2f);
        Assert.False(Lit(session, "Text_sat"));
        Assert.False(clip.IsPlaying);
    }

    [Fact]
    public void The_pressed_word_lights_up_in_its_line_even_though_its_tap_highlight_was_running()
    {
        using var session = Open(autoNarrate: false);
        var the = session.Object("Text_the");
        // Pressing the word starts its tap highlight, which the line's own highlight of the same
        // word has to replace.
        Hold(session, the, NarrationControls.LongPressSeconds);

        // Its step came at the start of the line: a fresh auto-play highlight, settled.
        session.Host.StepSeconds(0.25f);

        Assert.Equal(Pageweaver.Interaction.GTinkerText.HighlightScale, the.Transform.LocalScale.X, 3);
        Assert.Contains(the.GetComponent<Pageweaver.Performance.PerformanceComponent>()!.GetPerformancesOfType<Pageweaver.Performance.HighlightTextPerformance>(), p => p.IsPerforming());
    }

    [Fact]
    public void At_half_speed_the_line_plays_the_stretched_clip_and_its_end_comes_twice_as_late()
    {
        using var session = Open(speed: 0.5f, autoNarrate: false);
        Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);

        // The page's clip was slowed when the page showed, so the line starts in the frame the hold is long enough.
        var voice = Timeline(session).ActiveVoice!;
        float started = session.World.Clock.Time;

        Assert.True(voice.IsPlaying);
        // At half speed positions in the stretched clip double: "sat" starts at 1.5 / 0.5 = 3 s,
        // and its 0.6 s last 0.6 / 0.5 = 1.2 s.
        Assert.InRange(voice.Time, 3f - 0.001f, 3f + Frame + 0.001f);
        Assert.True(session.Host.StepUntil(() => !voice.IsPlaying, 240));
        Assert.InRange(session.World.Clock.Time - started, 1.2f - 0.001f, 1.2f + Frame + 0.001f);
    }

    [Theory]
    [InlineData("moved off", 0.7f)]
    [InlineData("released early", 0.4f)]
    public void A_press_that_moves_off_the_word_or_ends_too_soon_reads_nothing_again(string how, float seconds)
    {
        using var session = Open(autoNarrate: false);
        var sat = session.Object("Text_sat");
        session.Host.Input.Press(session.ScreenPointOf(sat));
        session.Step();
        // Moving off keeps the pointer down for 0.3 + 0.7 = 1 s in all, long enough for a long
        // press had it stayed on "sat". The other case lets go after 0.4 s and waits as long
        // again, so a reading that merely started late would show.
        if (how == "moved off")
        {
            session.Host.StepSeconds(0.3f);
            session.Host.Input.Move(session.ScreenPointOf(session.Object("Text_the")));
        }
        else
        {
            session.Host.StepSeconds(seconds);
            session.Host.Input.Release();
        }

        session.Host.StepSeconds(seconds);

        Assert.False(PageSource(session).IsPlaying);
        Assert.DoesNotContain("Narration_ReadLineAgain", session.Touches);
    }

    [Fact]
    public void A_long_press_during_auto_play_replaces_it_with_the_line_alone()
    {
        // Here the page is already reading itself when the hold begins. That narration would go on
        // to "sat", while the line of "the" ends with "cat".
        using var session = Open();
        Hold(session, session.Object("Text_the"), NarrationControls.LongPressSeconds);
        var clip = PageSource(session);

        session.Host.StepSeconds(2f);

        Assert.False(Lit(session, "Text_sat"));
        Assert.False(clip.IsPlaying);
        Assert.False(StanzaManager(session).IsAutoPlaying());
    }

    [Fact]
    public void A_line_can_be_paused_and_still_stops_at_its_last_word()
    {
        using var session = Open(autoNarrate: false);
        Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);
        session.Host.Input.Release();
        session.Step();
        session.Host.StepSeconds(0.2f);
        var timeline = Timeline(session);
        var clip = PageSource(session);
        // About 0.2 s into the line the clip stands near 1.7 s, which leaves about 0.4 s to play.
        float remaining = 2.1f - clip.Time;

        Assert.True(timeline.Pause());
        // The pause outlasts the remaining time by far, so an end counted on the running clock
        // would fall inside it. The stanza must still count as auto-playing, and the remaining
        // time starts to run only at the resume.
        session.Host.StepSeconds(2f);
        Assert.True(StanzaManager(session).IsAutoPlaying());
        timeline.Resume();
        float resumedAt = session.World.Clock.Time;
        Assert.True(session.Host.StepUntil(() => !clip.IsPlaying, 240));

        Assert.InRange(session.World.Clock.Time - resumedAt, remaining - Frame - 0.001f, remaining + Frame + 0.001f);
    }

    [Fact]
    public void Slowing_a_line_down_while_it_is_read_moves_its_end_to_match()
    {
        using var session = Open(autoNarrate: false);
        Hold(session, session.Object("Text_sat"), NarrationControls.LongPressSeconds);
        session.Host.Input.Release();
        session.Step();
        var timeline = Timeline(session);

        timeline.ChangeSpeed(At(0.5f));
        session.Step();
        float changedAt = session.World.Clock.Time;
        float position = timeline.ClipPosition;
        // The voice is fetched after the speed change, because the one that sounds now need not be
        // the page's own source; the last assertion checks that source separately.
        var voice = timeline.ActiveVoice!;
        Assert.True(voice.IsPlaying);
        Assert.True(session.Host.StepUntil(() => !voice.IsPlaying, 300));

        // The position is in unstretched clip time, like the 2.1 s, so the rest is divided by the
        // speed: from 1.55 s, 0.55 / 0.5 = 1.1 s remain.
        float due = changedAt + ((2.1f - position) / 0.5f);
        Assert.InRange(session.World.Clock.Time, due - 0.001f, due + Frame + 0.001f);
        Assert.False(PageSource(session).IsPlaying);
    }
}
