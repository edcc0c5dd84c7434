/*
 * Tests sprite animation and page navigation as prompts reach them, on a Stage for animations and
 * on a ReaderSession for page turns. A performance is registered on an actor and prompted through
 * PerformanceSystem, and the effect is read from the animator, the page number and history, or the
 * error log. Two tests call the performances directly to check when they refuse to run.
 */
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Performance;

// Inside this namespace the simple name would mean a namespace.
using Pageweaver.Performance;

public sealed class SpriteAndNavigationTests
{
    /// <summary>
    /// The end of the frames and the end of the performance are separate: the animator stops by
    /// itself, but the actor stays busy until UnPerform. The move is prompted in between and must
    /// be refused.
    /// </summary>
    [Fact]
    public void A_sprite_animation_plays_its_frames_once_survives_a_tween_and_keeps_the_actor_performing()
    {
        using var stage = new Stage();
        var actor = stage.Graphic("Cat");
        var sprite = AnimatedActor.Performance(actor);
        var animator = actor.GetComponent<Platform.Animation.SpriteFrameAnimator>()!;
        var move = stage.Create<MoveActorPerformance>().Init(default, new System.Numerics.Vector3(4, 0, 0), 0.5f, 0, false, null, false, null);
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.Click);
        PerformanceSystem.AddPerformance(actor, move, PromptType.PairedClick);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        Assert.True(animator.IsPlaying);
        // Long enough for the frames to run out, as the next assertion confirms.
        stage.Run(2f);

        Assert.False(animator.IsPlaying);
        Assert.True(PerformanceSystem.IsPerforming(actor));
        PerformanceSystem.SendPrompt(null, actor, PromptType.PairedClick);
        // A move that had started would still be under way here, since no frame has run since the
        // prompt.
        Assert.False(move.IsPerforming());

        // Undoing does two things: it frees the actor and sets the animator back to frame 0
        // without playing.
        sprite.UnPerform(actor);
        Assert.False(PerformanceSystem.IsPerforming(actor));
        Assert.Equal(0, animator.CurrentFrame);
        Assert.False(animator.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_sprite_animation_prompted_while_playing_restarts_only_when_it_may_interrupt(bool allowInterrupt, bool restarts)
    {
        using var stage = new Stage();
        var actor = stage.Graphic("Cat");
        var sprite = AnimatedActor.Performance(actor, allowInterrupt);
        var animator = actor.GetComponent<Platform.Animation.SpriteFrameAnimator>()!;
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Run(0.5f);
        // The animation must have left frame 0 by now, because the final check takes a return to
        // frame 0 as the sign of a restart.
        Assert.NotEqual(0, animator.CurrentFrame);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.Equal(restarts, animator.CurrentFrame == 0);
    }

    /// <summary>
    /// CanPerform reports the missing animator with its own message, while both Perform calls share
    /// another. The three errors therefore match the three calls in order.
    /// </summary>
    [Fact]
    public void A_sprite_animation_without_an_animator_or_name_reports_it()
    {
        using var stage = new Stage();
        var bare = stage.Graphic("Bare");
        var sprite = stage.Create<SpriteAnimationPerformance>();
        sprite.AnimationName = "wave";

        Assert.False(sprite.CanPerform(bare, null));
        Assert.False(sprite.Perform(bare, null));
        sprite.AnimationName = null;
        Assert.False(sprite.Perform(bare, null));

        Assert.Equal(["SpriteAnimator is null!", "Actor and/or Anim is null", "Actor and/or Anim is null"], stage.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_navigation_from_page_1_to_3_records_page_1_reports_its_visit_and_its_undo_turns_back()
    {
        using var session = new ReaderSession(FixtureBook.Pages(4));
        // Moves from page 0 to page 1, so that the jump has a page to record and to return to.
        session.Loader.LoadNextPage();
        var actor = new SceneObject("Button_Jump");
        var navigation = PerformanceSystem.GetNavigationPerformance(new NavigationParams { pageNumber = 3, AllowInterrupt = false })!;
        Assert.True(navigation.AllowInterrupt);
        PerformanceSystem.AddPerformance(actor, navigation, PromptType.Click);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.Equal(3, LoadAssetFromJSON.pageNumber);
        // The history reads newest first: page 0 was left by the arrow, then page 1 by the jump to
        // page 3.
        Assert.Equal([1, 0], session.Loader.m_stackPageHistory);
        // The prompt is no press: the turn reports the visit of page 1 and no touch of its own.
        Assert.Equal(["Button_Page_Right_Arrow"], session.Touches);
        // A section is reported when its page is left, so page 3, still open, is absent.
        Assert.Equal([0L, 1L], session.Sections.Select(s => s.Section));
        // The page turn is complete by the time SendPrompt returns, so the navigation does not
        // linger as performing.
        Assert.False(navigation.IsPerforming());

        navigation.UnPerform(actor);
        Assert.Equal(1, LoadAssetFromJSON.pageNumber);
        // Turning back to page 1 does not add page 3 to the history, which stays as it was before
        // the undo.
        Assert.Equal([1, 0], session.Loader.m_stackPageHistory);
    }

    /// <summary>
    /// Page 0 and a missing record are refused alike, even inside a running session and with no
    /// invoker list to restrict the caller.
    /// </summary>
    [Fact]
    public void A_navigation_to_page_0_never_runs()
    {
        using var session = new ReaderSession(FixtureBook.Pages(2));
        var navigation = PerformanceSystem.GetNavigationPerformance(new NavigationParams { pageNumber = 0 })!;

        Assert.False(navigation.CanPerform(new SceneObject("Any"), null));
        Assert.False(PerformanceSystem.GetNavigationPerformance(null)!.CanPerform(new SceneObject("Other"), null));
    }
}
