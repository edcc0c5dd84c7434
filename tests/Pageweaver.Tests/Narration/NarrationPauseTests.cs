/*
 * Checks that a pause stops what the narration drives (the page clip, the waiting word highlights
 * and the pictures its words prompt) and that these go on in step afterwards. Each test opens a
 * ReaderSession through NarrationBook, steps the headless host to a known place in the clip,
 * pauses by the button or through NarrationTimeline, lets time pass and compares. Auto-narration
 * starts the clip at 0.3 s, where "the" begins, so "cat" is due 0.6 s later and "sat" 1.2 s later.
 * Lighting is judged by clip time, because the host's clock runs on during a pause.
 */
using System.Numerics;
using Pageweaver.Narration;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using static Pageweaver.Tests.FixtureBook;
using static Pageweaver.Tests.Narration.NarrationBook;

namespace Pageweaver.Tests.Narration;

public sealed class NarrationPauseTests
{
    // The star word "sat" (word 2) prompts the ball (graphic 1) with PairedClick: a move, a turn or a growth over a second.
    private const string Move = """{"EndValues": {"x": 3, "y": 1, "z": 0}, "duration": 1}""";
    private const string Turn = """{"EndValues": {"x": 0, "y": 0, "z": 90}, "duration": 1}""";
    private const string Growth = """{"EndValues": {"x": 2, "y": 2, "z": 1}, "duration": 1}""";

    /// <summary>
    /// The invoker, word 2, is what lets the narration itself start the performance; a trigger
    /// given null there answers to taps only.
    /// </summary>
    private static string[] BallOnSat(int type, string parameters) => [Trigger(type, 1, [1], [Invoker(0, 2)], parameters)];

    /// <summary>
    /// Takes all three parts, so one comparison serves a move, a turn and a growth. The tuples
    /// compare by exact value: equal placements mean the object has not shifted at all.
    /// </summary>
    private static (Vector3 Position, Vector3 Angles, Vector3 Scale) Placement(SceneObject obj) =>
        (obj.Transform.Position, obj.Transform.LocalEulerAngles, obj.Transform.LocalScale);

    /// <summary>
    /// True for as long as a tween is unfinished, even one held by a pause, so it tells "not done
    /// yet" rather than "changing in this frame". Placement shows the actual change.
    /// </summary>
    private static bool Moving(SceneObject obj) => global::Pageweaver.Performance.TweenSystem.IsTweening(obj);

    [Theory]
    [InlineData(9, Move)]
    [InlineData(10, Turn)]
    [InlineData(11, Growth)]
    public void A_star_words_performance_holds_while_the_narration_is_paused_and_finishes_after_the_resume(int type, string parameters)
    {
        using var session = Open(triggers: BallOnSat(type, parameters));
        var ball = session.Object("Ball");
        var before = Placement(ball);
        // "sat" is due about 72 frames after the start, so 240 frames leave ample room.
        Assert.True(session.Host.StepUntil(() => Moving(ball), 240));
        session.Host.StepSeconds(0.3f);

        session.Tap(NarrationControls.PauseButtonName);
        var held = Placement(ball);
        // Two seconds outlast the whole one-second performance: one that ran on through the pause
        // would be finished here and fail the checks below.
        session.Host.StepSeconds(2f);

        // Shows that the ball had left its first placement before the pause; without this, a
        // performance that never began would pass as held.
        Assert.NotEqual(before, held);
        Assert.Equal(held, Placement(ball));
        Assert.True(Moving(ball));

        session.Tap(NarrationControls.PauseButtonName);
        // Brings the performance to about half of its second, so the ball is caught on its way and
        // not yet at its end.
        session.Host.StepSeconds(0.2f);
        Assert.NotEqual(held, Placement(ball));

        // About 0.7 s of the second were left at the pause.
        Assert.True(session.Host.StepUntil(() => !Moving(ball), 60));
    }

    [Fact]
    public void A_word_tap_that_ends_a_pause_lets_a_star_words_performance_go_on()
    {
        using var session = Open(triggers: BallOnSat(9, Move));
        var ball = session.Object("Ball");
        Assert.True(session.Host.StepUntil(() => Moving(ball), 240));
        session.Host.StepSeconds(0.3f);
        session.Tap(NarrationControls.PauseButtonName);
        var held = Placement(ball);

        // Taps a word other than "sat", so the ball's further movement comes from the held
        // performance and not from a new prompt.
        session.Tap("Text_the");
        session.Host.StepSeconds(0.2f);

        Assert.False(Timeline(session).IsPaused);
        Assert.NotEqual(held, Placement(ball));
        Assert.True(session.Host.StepUntil(() => !Moving(ball), 60));
        // A performance dropped by the tap would also stop tweening; only arrival at the end
        // values of Move proves that it ran to its end.
        Assert.Equal(new Vector3(3, 1, 0), ball.Transform.Position);
    }

    [Fact]
    public void A_picture_the_narration_did_not_prompt_is_not_held_by_its_pause()
    {
        // The ball is paired with "the" by a tap trigger only: the tap, not the narration, sets it moving.
        using var session = Open(autoNarrate: true, triggers: [Trigger(9, 1, [0], null, Move)]);
        var ball = session.Object("Ball");
        session.Host.StepSeconds(0.2f);
        // The tap comes about 0.5 s into the clip, well before "cat", and starts a one-second move
        // that is still under way when the pause follows.
        session.Tap(ball);
        Assert.True(Moving(ball));
        session.Tap(NarrationControls.PauseButtonName);
        var atPause = Placement(ball);

        session.Host.StepSeconds(0.2f);

        // Confirms that the pause is really on, so the movement checked next happens during it.
        Assert.True(Timeline(session).IsPaused);
        Assert.NotEqual(atPause, Placement(ball));
    }
    [Fact]
    public void After_a_pause_and_a_resume_every_word_still_lights_up_at_its_moment_in_the_clip()
    {
        using var session = Open();
        var clip = PageSource(session);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        // Three more frames put "cat" in the middle of its highlight, so the pause has a half-done
        // tween to hold.
        session.Step(3);
        var cat = session.Object("Text_cat");
        float scaleAtPause = cat.Transform.LocalScale.X;

        session.Tap(NarrationControls.PauseButtonName);
        float heldAt = clip.Time;
        var catScale = cat.Transform.LocalScale.X;
        // Longer than what is left of the 3 s clip and than the 0.6 s until "sat", so a voice or a
        // highlight that was not held would show.
        session.Host.StepSeconds(3f);

        Assert.True(Timeline(session).IsPaused);
        Assert.True(clip.IsPaused);
        Assert.False(clip.IsPlaying);
        Assert.Equal(heldAt, clip.Time);
        // The first scale was read before the tap and the second after it; the margin allows for
        // growth while the tap is carried out.
        Assert.InRange(catScale, scaleAtPause, scaleAtPause + 0.1f);
        Assert.Equal(catScale, cat.Transform.LocalScale.X);
        Assert.False(Lit(session, "Text_sat"));

        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(clip.IsPlaying);
        // The voice goes on from the held place; the two frames allow for the resuming tap itself.
        Assert.InRange(clip.Time, heldAt, heldAt + (2 * Frame) + 0.001f);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_sat"), 120));

        Assert.InRange(clip.Time, 1.5f - 0.001f, 1.5f + Frame + 0.001f);
    }

    [Fact]
    public void Every_words_highlight_starts_at_its_clip_moment_when_the_pause_comes_before_it()
    {
        using var session = Open();
        var clip = PageSource(session);
        var timeline = Timeline(session);
        session.Host.StepSeconds(0.2f);
        // Pauses through the timeline instead of the button, with the clip near 0.5 s and both
        // remaining words still waiting.
        Assert.True(timeline.Pause());
        // Outlasts the 0.6 s and 1.2 s delays of "cat" and "sat", so delays that kept running
        // would light both words while the clip stood still.
        session.Host.StepSeconds(2.5f);
        Assert.True(timeline.Resume());

        // The words must be taken in reading order, since stepping only goes forward and "sat"
        // lights after "cat".
        foreach (var (word, start) in new[] { ("Text_cat", 0.9f), ("Text_sat", 1.5f) })
        {
            Assert.True(session.Host.StepUntil(() => Lit(session, word), 240));
            Assert.InRange(clip.Time, start - 0.001f, start + Frame + 0.001f);
        }
    }

    [Fact]
    public void The_pause_button_shows_resume_while_paused_and_is_shown_idle_when_nothing_narrates()
    {
        using var session = Open();
        var image = session.Object(NarrationControls.PauseButtonName).GetComponent<Image>()!;
        Assert.Equal(NarrationControls.PauseSprite, image.Sprite!.Name);
        Assert.Equal(Color.White, image.Color);

        session.Tap(NarrationControls.PauseButtonName);
        Assert.Equal(NarrationControls.ResumeSprite, image.Sprite!.Name);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.Equal(NarrationControls.PauseSprite, image.Sprite!.Name);
        // The clip had at most 2.7 s left to play from its start at 0.3 s, so the narration is
        // over after this.
        session.Host.StepSeconds(3f);

        Assert.True(image.Color.A < 1f);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.False(Timeline(session).IsPaused);
        // Looks past the first two touches, which leaves out the earlier pause and resume; the tap
        // on the idle button must not be logged as a pause.
        Assert.DoesNotContain("Narration_Pause", session.Touches.Skip(2));
    }

    [Theory]
    [InlineData("page turn")]
    [InlineData("word tap")]
    public void A_page_turn_or_a_word_tap_while_paused_ends_the_pause(string what)
    {
        using var session = Open();
        // Puts the clip near 1.0 s: "cat" has been read and the highlight of "sat" still waits.
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(Timeline(session).IsPaused);

        if (what == "page turn")
        {
            session.Tap(session.RightArrow);
        }
        else
        {
            session.Tap("Text_sat");
        }

        Assert.False(Timeline(session).IsPaused);
        Assert.False(PageSource(session).IsPaused);
        // A word's "AutoPlay" call left paused would outlive the pause that held it, so each word
        // on the page now loaded is checked.
        Assert.All(session.Loader.tinkerTextObjects, word => Assert.False(
            session.World.DelayedCalls.IsPaused(word.GetComponent<Pageweaver.Interaction.GTinkerText>()!, "AutoPlay")));
        // After the turn only the new page's "cat" and "sat" wait ("the" lit at once).
        Assert.Equal(what == "page turn" ? 2 : 0, session.World.DelayedCalls.PendingCount);
        // The icon has to return to pause although the button was not what ended the pause.
        Assert.Equal(NarrationControls.PauseSprite, session.Object(NarrationControls.PauseButtonName).GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void The_page_after_a_turn_made_while_paused_narrates_itself_as_usual()
    {
        using var session = Open();
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        session.Tap(session.RightArrow);
        Assert.Equal(1, Pageweaver.Story.LoadAssetFromJSON.pageNumber);
        // Read after the turn, so the checks concern the voice of the new page, which has to start
        // by itself.
        var clip = PageSource(session);

        Assert.True(clip.IsPlaying);
        Assert.True(session.Host.StepUntil(() => Lit(session, "Text_cat"), 120));
        Assert.InRange(clip.Time, 0.9f - 0.001f, 0.9f + Frame + 0.001f);
    }

    [Fact]
    public void Reading_the_book_again_while_paused_starts_it_unpaused()
    {
        using var session = Open(pages: 1);
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        // What the end page's read-again does.
        session.Loader.EmptyPage();
        session.Loader.LoadStoryData();
        session.Step();

        Assert.False(Timeline(session).IsPaused);
        Assert.True(PageSource(session).IsPlaying);
        // Back at the start of "the", not at the held place near 1.0 s: the reading starts afresh
        // rather than resuming.
        Assert.InRange(PageSource(session).Time, 0.3f - 0.001f, 0.3f + 0.001f);
    }

    [Fact]
    public void Going_home_while_paused_leaves_nothing_of_the_narration_behind()
    {
        using var session = Open();
        session.Host.StepSeconds(0.7f);
        session.Tap(NarrationControls.PauseButtonName);

        session.Tap(Pageweaver.Scenes.BookScene.HomeButtonName);
        session.Step();

        Assert.Equal(ReaderSession.ShelfScene, session.World.Scenes.ActiveSceneName);
        // These counts cover the whole world, so a call or tween that was merely held, and not
        // removed, would still be found on the shelf.
        Assert.Equal(0, session.World.DelayedCalls.PendingCount);
        Assert.Equal(0, session.World.Tweens.ActiveCount);
        Assert.Empty(session.World.FindObjectsOfType<NarrationTimeline>());
    }

    /// <summary>
    /// The pauses fall 1, 6 and 15 frames in, at most 0.25 s, all before "cat" is due at about
    /// frame 36.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(15)]
    public void A_pause_in_the_first_moments_of_a_page_keeps_the_voice_and_the_lit_word_together_after_the_resume(int framesBeforePause)
    {
        using var session = Open();
        var voice = session.Object("NarrationControls").GetComponent<NarrationTimeline>()!;
        session.Step(framesBeforePause);

        session.Tap(NarrationControls.PauseButtonName);
        Assert.True(voice.IsPaused);
        // More than the 1.2 s between "the" and "sat", so highlights that kept their own time
        // would run ahead of the voice.
        session.Host.StepSeconds(1.5f);
        session.Tap(NarrationControls.PauseButtonName);
        Assert.False(voice.IsPaused);

        // "cat" is read from 0.9 s of the clip, "sat" from 1.5 s: each lights within a frame of the voice reaching it.
        Assert.True(session.Host.StepUntil(() => Moving(session.Object("Text_cat")), 240));
        Assert.InRange(voice.ClipPosition, 0.9f - 0.001f, 0.9f + (2f / 60f));
        Assert.True(session.Host.StepUntil(() => Moving(session.Object("Text_sat")), 240));
        Assert.InRange(voice.ClipPosition, 1.5f - 0.001f, 1.5f + (2f / 60f));
    }
}
