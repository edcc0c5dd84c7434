/*
 * Checks how performances (move, scale, rotate, highlight and sprite animation) drive tweens on an
 * actor, both through prompts and by direct calls. The prompt tests register performances under a
 * prompt type, send the prompt, then advance the stage's clock and read the actor's transform, the
 * count of active tweens and the performing flags. The others call Perform, then UnPerform or
 * Cancel, to pin what each puts back. Time moves only when a test runs or steps the stage, so an
 * assertion straight after a call sees what that call wrote before any frame ran.
 */
using System.Numerics;
using Pageweaver.Performance;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

public sealed class TweenPerformanceTests : IDisposable
{
    /// <summary>
    /// Channels run from 0 to 1, so this is about (1, 0.92, 0.016), opaque. It differs from both
    /// the black letters and the clear marker a word starts with, so a highlight or its removal
    /// shows in the assertions.
    /// </summary>
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own stage, and
    /// Dispose tears it down; no tween or log entry kept by the stage carries over.
    /// </summary>
    private readonly Stage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Both moves are sent by one prompt in the order they were added, and the second interrupts
    /// the first. Both still report performing, so that flag does not tell which tween is alive;
    /// the active count does.
    /// </summary>
    [Fact]
    public void A_prompt_of_two_moves_leaves_only_the_second_running()
    {
        var actor = stage.Graphic("Cat");
        var first = Move(Vector3.Zero, new Vector3(10, 0, 0));
        var second = Move(new Vector3(0, 5, 0), new Vector3(0, 10, 0));
        PerformanceSystem.AddPerformance(actor, first, PromptType.Click);
        PerformanceSystem.AddPerformance(actor, second, PromptType.Click);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.Equal(1, stage.World.Tweens.ActiveCount);
        // Performing a move writes its start value at once: the actor is at y = 5 before any frame
        // has run.
        Near.Equal(new Vector3(0, 5, 0), actor.Transform.Position);
        stage.Run(1.5f);
        Near.Equal(new Vector3(0, 10, 0), actor.Transform.Position);
        Assert.True(first.IsPerforming());
        Assert.True(second.IsPerforming());
    }

    /// <summary>
    /// With interruption disallowed, the second move gives way to the tween the same prompt has
    /// just started. It is not queued either: after 1.5 seconds the actor rests at the first move's
    /// end and the second has never performed.
    /// </summary>
    [Fact]
    public void A_later_performance_that_may_not_interrupt_is_skipped_while_an_earlier_one_of_the_prompt_tweens()
    {
        var actor = stage.Graphic("Cat");
        var first = Move(Vector3.Zero, new Vector3(10, 0, 0));
        var second = Move(Vector3.Zero, new Vector3(0, 10, 0), allowInterrupt: false);
        PerformanceSystem.AddPerformance(actor, first, PromptType.Click);
        PerformanceSystem.AddPerformance(actor, second, PromptType.Click);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Run(1.5f);

        Near.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        Assert.False(second.IsPerforming());
    }

    /// <summary>
    /// The prompt for the move interrupts tweens, not sprite playback, so the sprite performance
    /// keeps its performing flag while the move runs to its end.
    /// </summary>
    [Fact]
    public void A_playing_sprite_animation_survives_a_tween_prompt_of_the_same_actor()
    {
        var actor = stage.Graphic("Cat");
        var sprite = AnimatedActor.Performance(actor);
        var move = Move(Vector3.Zero, new Vector3(4, 0, 0));
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.PairedClick);
        PerformanceSystem.AddPerformance(actor, move, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.PairedClick);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Run(1.5f);

        Assert.True(sprite.IsPerforming());
        Near.Equal(new Vector3(4, 0, 0), actor.Transform.Position);
    }

    [Fact]
    public void After_a_sprite_animation_has_played_a_performance_that_may_not_interrupt_is_refused()
    {
        var actor = stage.Graphic("Cat");
        var sprite = AnimatedActor.Performance(actor);
        var move = Move(Vector3.Zero, new Vector3(4, 0, 0), allowInterrupt: false);
        PerformanceSystem.AddPerformance(actor, sprite, PromptType.PairedClick);
        PerformanceSystem.AddPerformance(actor, move, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.PairedClick);
        // Even five seconds after the prompt the sprite performance still blocks a move that may
        // not interrupt. The refusal comes before any tween is made, hence the active count of
        // zero below.
        stage.Run(5f);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Assert.False(move.IsPerforming());
        Assert.Equal(0, stage.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// A second prompt undoes the running move before performing it again. The undo writes the
    /// start value and drops the tween without its callback, so only the run that reaches its end
    /// counts as a completion.
    /// </summary>
    [Fact]
    public void A_move_prompted_twice_snaps_back_and_starts_again_from_its_start_values_without_calling_back()
    {
        var actor = stage.Graphic("Cat");
        int completions = 0;
        var move = Move(new Vector3(1, 0, 0), new Vector3(5, 0, 0), onComplete: () => completions++);
        PerformanceSystem.AddPerformance(actor, move, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Run(0.5f);
        Assert.True(actor.Transform.Position.X > 2);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);

        Near.Equal(new Vector3(1, 0, 0), actor.Transform.Position);
        Assert.Equal(0, completions);
        Assert.Equal(1, stage.World.Tweens.ActiveCount);
        stage.Run(0.5f);
        // This tells a restart from a continuation: the first one-second tween would have reached
        // 5 by now (0.5 + 0.5 seconds), while the restarted one is only half way.
        Assert.InRange(actor.Transform.Position.X, 2f, 4.9f);
        stage.Run(1f);
        Near.Equal(new Vector3(5, 0, 0), actor.Transform.Position);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The two queries answer different questions: the performance's own flag stays set after its
    /// tween ends, whereas the system's query for the actor turns false once the tween is gone.
    /// Code that waits for an actor to be free needs the second.
    /// </summary>
    [Fact]
    public void A_finished_move_no_longer_makes_its_actor_busy_though_it_still_reports_performing()
    {
        var actor = stage.Graphic("Cat");
        var move = Move(Vector3.Zero, new Vector3(2, 0, 0));
        PerformanceSystem.AddPerformance(actor, move, PromptType.Click);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        Assert.True(PerformanceSystem.IsPerforming(actor));

        stage.Run(1.5f);

        Assert.True(move.IsPerforming());
        Assert.False(PerformanceSystem.IsPerforming(actor));
    }

    /// <summary>
    /// Perform writes the start value first and only then asks for the tween, which is dropped
    /// because the highlight holds the actor. The highlight takes two seconds each way, so it is
    /// still running at 1.5 seconds. The result is true and nothing is logged, so a caller cannot
    /// tell from either that the move did not run.
    /// </summary>
    [Fact]
    public void A_move_requested_while_the_actor_tweens_leaves_it_at_its_start_values_and_still_succeeds()
    {
        var actor = stage.Graphic("Cat");
        TweenSystem.Highlight(actor, 1.5f, 2, 0);
        var move = Move(new Vector3(1, 1, 0), new Vector3(5, 5, 0));

        Assert.True(move.Perform(actor, null));
        stage.Run(1.5f);

        Near.Equal(new Vector3(1, 1, 0), actor.Transform.Position);
        Assert.Empty(stage.Log.Entries);
    }

    [Fact]
    public void A_move_with_yo_yo_ends_at_its_start_values()
    {
        var actor = stage.Graphic("Cat");
        var move = Move(new Vector3(1, 0, 0), new Vector3(3, 0, 0), yoyo: true);

        move.Perform(actor, null);
        // One frame is stepped first so that the following one-second run ends on the turning
        // point; each leg of the yo-yo takes the full second, two in all.
        stage.Host.Step();
        stage.Run(1f);
        Near.Equal(new Vector3(3, 0, 0), actor.Transform.Position);
        stage.Run(1f);

        Near.Equal(new Vector3(1, 0, 0), actor.Transform.Position);
        Assert.False(TweenSystem.IsTweening(actor));
    }

    /// <summary>
    /// Unlike a move, a scale performance does not act on its yo-yo argument (the seventh): the
    /// tween is over after one second rather than two, and the actor keeps the end scale.
    /// </summary>
    [Fact]
    public void A_scale_with_yo_yo_still_ends_at_its_end_values_after_one_run()
    {
        var actor = stage.Graphic("Cat");
        var scale = stage.Create<ScaleActorPerformance>().Init(Vector3.One, new Vector3(2, 2, 2), 1, 0, true, null, true, null);

        scale.Perform(actor, null);
        float seconds = stage.RunUntil(() => !TweenSystem.IsTweening(actor));

        Assert.InRange(seconds, 0.999f, 1.001f);
        Near.Equal(new Vector3(2, 2, 2), actor.Transform.LocalScale);
    }

    /// <summary>
    /// The end angles are a turn added to the start orientation, not a target to reach. The
    /// expected product has the start rotation on the left, which makes the 90 degrees count about
    /// the actor's own tilted z axis.
    /// </summary>
    [Fact]
    public void A_rotation_turns_the_actor_about_its_own_z_axis_from_whatever_orientation_it_starts_in()
    {
        var actor = stage.Graphic("Cat");
        var start = new Vector3(30, 20, 10);
        var rotate = stage.Create<RotateActorPerformance>().Init(start, new Vector3(0, 0, 90), 1, 0, true, null, false, null);

        rotate.Perform(actor, null);
        stage.Run(1.5f);

        Near.SameRotation(EulerAngles.ToRotation(start) * EulerAngles.ToRotation(new Vector3(0, 0, 90)), actor.Transform.LocalRotation);
    }

    /// <summary>
    /// Performing sets local angles but undoing sets world angles, and a turned parent makes the
    /// difference visible. With the parent at 30, a start of 10 gives a world angle of 30 + 10 = 40
    /// on Perform, yet exactly 10 after UnPerform.
    /// </summary>
    [Fact]
    public void Undoing_a_rotation_puts_the_world_rotation_back_to_the_start_angles()
    {
        var parent = stage.Graphic("Page");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var actor = new SceneObject("Cat", parent);
        var rotate = stage.Create<RotateActorPerformance>().Init(new Vector3(0, 0, 10), new Vector3(0, 0, 90), 1, 0, true, null, false, null);
        rotate.Perform(actor, null);
        Near.Equal(new Vector3(0, 0, 40), actor.Transform.EulerAnglesDegrees);
        stage.Run(0.5f);

        rotate.UnPerform(actor);

        Near.Equal(new Vector3(0, 0, 10), actor.Transform.EulerAnglesDegrees);
        Assert.False(TweenSystem.IsTweening(actor));
    }

    [Fact]
    public void A_highlight_cancelled_half_way_returns_to_its_scale_at_once_without_calling_back()
    {
        var actor = stage.Graphic("Cat");
        int completions = 0;
        var highlight = stage.Create<HighlightActorPerformance>().Init(1.5f, 1, 0, true, () => completions++, null);
        highlight.Perform(actor, null);
        stage.Run(0.5f);
        Assert.True(actor.Transform.LocalScale.X > 1.2f);

        highlight.Cancel(actor);

        Near.Equal(Vector3.One, actor.Transform.LocalScale);
        Assert.False(TweenSystem.IsTweening(actor));
        // The highlight would have needed 1.5 more seconds (two legs of one second, half a second
        // used), so two seconds is long enough for a surviving tween to finish and call back.
        stage.Run(2f);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// A highlight multiplies the scale it finds. Were the second one to start from the half-grown
    /// scale, its peak would pass 2; because the prompt first restores the scale to 1, the peak is
    /// exactly 1 x 2.
    /// </summary>
    [Fact]
    public void Repeated_highlights_do_not_compound_because_each_prompt_undoes_the_previous_one()
    {
        var actor = stage.Graphic("Cat");
        var highlight = stage.Create<HighlightActorPerformance>().Init(2f, 1, 0, true, null, null);
        PerformanceSystem.AddPerformance(actor, highlight, PromptType.Click);

        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Run(0.5f);
        PerformanceSystem.SendPrompt(null, actor, PromptType.Click);
        stage.Host.Step();
        stage.Run(1f);

        Near.Equal(new Vector3(2, 2, 2), actor.Transform.LocalScale);
    }

    [Fact]
    public void A_word_highlight_cancelled_half_way_returns_to_its_size_and_colour_and_undoing_changes_nothing()
    {
        var word = stage.Word("cat");
        var text = word.GetComponent<WordText>()!;
        var highlight = stage.Create<HighlightTextPerformance>().Init(Yellow, 1.5f, 0, 1, 0, true, null, null);
        highlight.Perform(word, null);
        stage.Run(0.5f);
        Assert.True(word.Transform.LocalScale.X > 1.2f);
        Near.Equal(Yellow, text.Marker);

        highlight.Cancel(word);
        Near.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Color.Black, text.Color);
        Assert.Equal(Color.Clear, text.Marker);
        // A scale that neither the highlight nor its restoration would produce, so that any write
        // by UnPerform would show. For a word highlight it is Cancel, not UnPerform, that
        // restores.
        word.Transform.LocalScale = new Vector3(2, 2, 2);
        highlight.UnPerform(word);

        Assert.Equal(new Vector3(2, 2, 2), word.Transform.LocalScale);
        Assert.False(TweenSystem.IsTweening(word));
    }

    /// <summary>
    /// Cancel restores values remembered from a run; with no run there is nothing to write back, so
    /// the word's scale and colour must stay as they were.
    /// </summary>
    [Fact]
    public void Cancelling_a_word_highlight_that_never_ran_leaves_the_word_as_it_is()
    {
        var word = stage.Word("cat");
        var highlight = stage.Create<HighlightTextPerformance>().Init(null);

        highlight.Cancel(word);

        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Color.Black, word.GetComponent<WordText>()!.Color);
    }

    [Fact]
    public void A_word_highlight_of_an_object_without_text_returns_to_opaque_black_when_cancelled()
    {
        // The object is made as a UI element because a word highlight tweens only objects with a
        // layout transform.
        var word = new SceneObject("Text_plain", stage.Canvas, ui: true);
        var highlight = stage.Create<HighlightTextPerformance>().Init(Yellow, 1.5f, 0, 1, 0, true, null, null);
        highlight.Perform(word, null);
        stage.Run(0.5f);
        // The text arrives only after the highlight began, so no colour could be remembered from
        // it. Cancel then falls back to opaque black, overwriting the white set here.
        var text = word.AddComponent<WordText>();
        text.Color = Color.White;

        highlight.Cancel(word);

        Assert.Equal(Color.Black, text.Color);
        Near.Equal(Vector3.One, word.Transform.LocalScale);
    }

    [Fact]
    public void Cancel_calls_no_completion_so_a_performance_that_undoes_itself_on_completion_is_not_undone()
    {
        var actor = stage.Graphic("Cat");
        // Declared before it is assigned because the completion callback refers to the performance
        // it is passed to.
        ScaleActorPerformance? scale = null;
        bool undone = false;
        scale = stage.Create<ScaleActorPerformance>().Init(Vector3.One, new Vector3(3, 3, 3), 1, 0, true, () =>
        {
            undone = true;
            scale!.UnPerform(actor);
        }, false, null);
        scale.Perform(actor, null);
        stage.Run(0.5f);
        // Read before cancelling, to prove the tween was under way; otherwise a scale of one at
        // the end would say nothing about Cancel.
        var halfWay = actor.Transform.LocalScale;

        scale.Cancel(actor);
        stage.Run(2f);

        Assert.False(undone);
        Near.Equal(Vector3.One, actor.Transform.LocalScale);
        Assert.True(halfWay.X > 1.5f);
    }

    /// <summary>
    /// Builds a move lasting one second: with a speed of zero the duration decides the length, not
    /// the distance. Tests that run 1.5 seconds therefore see it finished, and those that run 0.5
    /// see it half way.
    /// </summary>
    private MoveActorPerformance Move(Vector3 start, Vector3 end, bool allowInterrupt = true, Action? onComplete = null, bool yoyo = false) =>
        stage.Create<MoveActorPerformance>().Init(start, end, 1, 0, allowInterrupt, onComplete, yoyo, null);
}
