/*
 * Checks sequences: how inserted and appended tweens are placed on a shared timeline, how the
 * whole loops, completes, restarts and is killed, and what it refuses to hold. Tests start a
 * sequence on their own HeadlessHost and compare values at chosen frames, where 60 frames make one
 * second and the first Step() only begins the tweens. Several of them use the word highlight built
 * by StartHighlight, whose sequence is identified by the word while its tweens target the word's
 * transform and its gauge. Cancelling goes through TweenStage.Cancel, which restarts by that id
 * and then kills.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenSequenceTests
{
    /// <summary>
    /// The distance from black sets the length of speed-based colour tweens: √(1² + 0.922² +
    /// 0.016²) is about 1.36, and alpha adds nothing because it is 1 in both.
    /// </summary>
    private static readonly Vector4 Yellow = new(1, 235f / 255f, 4f / 255f, 1);
    private static readonly Vector4 Black = TweenStage.Black;

    [Fact]
    public void Two_tweens_inserted_at_zero_run_together_and_both_targets_are_tweening()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        var tweens = host.World.Tweens;
        int sequenceCompletions = 0;
        int scaleCompletions = 0;
        var scale = tweens.Scale(word.Transform, new Vector3(1.5f, 1.5f, 1.5f), 1f).SetEase(Ease.Linear).OnComplete(() => scaleCompletions++);
        var colour = tweens.To(text, static t => t.Tint, static (t, v) => t.Tint = v, Yellow, 1f).SetEase(Ease.Linear);
        // The word serves purely as an id here; the tweens' targets are its transform and the
        // gauge. That is why the three IsTweening calls below ask about three different objects.
        tweens.Sequence().Insert(0, scale).Insert(0, colour).SetId(word).OnComplete(() => sequenceCompletions++);

        host.Step();
        host.Step(30);

        TweenAssert.Near(new Vector3(1.25f, 1.25f, 1.25f), word.Transform.LocalScale);
        TweenAssert.Near(Vector4.Lerp(Black, Yellow, 0.5f), text.Tint);
        Assert.True(tweens.IsTweening(word));
        Assert.True(tweens.IsTweening(word.Transform));
        Assert.True(tweens.IsTweening(text));
        // Tweens placed in a sequence are not counted on their own, so two tweens and their
        // sequence make one.
        Assert.Equal(1, tweens.ActiveCount);

        host.Step(30);

        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), word.Transform.LocalScale);
        Assert.Equal(Yellow, text.Tint);
        Assert.False(tweens.IsTweening(word));
        Assert.False(tweens.IsTweening(word.Transform));
        Assert.False(tweens.IsTweening(text));
        Assert.Equal(1, sequenceCompletions);
        Assert.Equal(1, scaleCompletions);
    }

    [Fact]
    public void A_word_highlight_waits_its_delay_then_grows_and_colours_and_returns_to_its_size_and_colour()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        int completions = 0;
        StartHighlight(host.World.Tweens, word, text, delay: 0.5f, duration: 1f, speedBased: false, () => completions++);

        host.Step();
        // 29 frames is one short of the 0.5 s delay, so nothing may have changed yet.
        host.Step(29);
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);

        // Frame 90 is the 30 frames of delay plus the 60 of growing, the turning point of the
        // yoyo. The way back takes 60 more and has no second delay, so everything ends at frame
        // 150.
        host.Step(61);
        TweenAssert.Near(new Vector3(1.5f, 1.5f, 1.5f), word.Transform.LocalScale);
        TweenAssert.Near(Yellow, text.Tint);
        Assert.Equal(0, completions);

        host.Step(60);
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);
        Assert.Equal(1, completions);
        Assert.False(host.World.Tweens.IsTweening(word));
    }

    [Fact]
    public void Speed_based_tweens_in_a_sequence_take_their_length_from_their_distance()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        const float delay = 0.5f;
        // For a speed-based tween the duration argument is read as units per second, hence the
        // division by 1. The scale covers √(3 × 0.5²) = 0.866 units, so one loop takes 0.866 s.
        float scaleLoop = Vector3.Distance(Vector3.One, new Vector3(1.5f)) / 1f;
        float colourLoop = Vector4.Distance(Black, Yellow) / 1f;
        float? scaleDoneAt = null;
        StartHighlight(host.World.Tweens, word, text, delay, duration: 1f, speedBased: true, () => scaleDoneAt = host.World.Clock.Time);

        host.Step();
        float startedAt = host.World.Clock.Time;
        Assert.True(host.StepUntil(() => scaleDoneAt is not null, maxFrames: 1000));
        // The callback belongs to the scale tween, which ends at about 0.5 + 2 × 0.866 = 2.23 s.
        // The colour needs 0.5 + 2 × 1.36 = 3.22 s, so the sequence must still be running at this
        // point.
        WithinAFrame(delay + (2 * scaleLoop), scaleDoneAt!.Value - startedAt);
        Assert.True(host.World.Tweens.IsTweening(word));

        Assert.True(host.StepUntil(() => !host.World.Tweens.IsTweening(word), maxFrames: 1000));
        WithinAFrame(delay + (2 * colourLoop), host.World.Clock.Time - startedAt);
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);
    }

    [Fact]
    public void Cancelling_a_word_highlight_half_way_returns_it_to_its_size_and_colour_and_calls_nothing()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        int completions = 0;
        StartHighlight(host.World.Tweens, word, text, delay: 0.5f, duration: 1f, speedBased: false, () => completions++);
        host.Step();
        host.Step(60);
        Assert.NotEqual(Vector3.One, word.Transform.LocalScale);
        Assert.NotEqual(Black, text.Tint);

        // Restarting writes the start values back, and killing without completing leaves them
        // there. In the other order there would be no live tween left to restart.
        host.World.Tweens.Cancel(word);
        host.Step(300);

        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);
        Assert.Equal(0, completions);
        Assert.False(host.World.Tweens.IsTweening(word));
    }

    [Fact]
    public void Cancelling_a_word_highlight_still_in_its_delay_leaves_the_word_as_it_is()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        StartHighlight(host.World.Tweens, word, text, delay: 0.5f, duration: 1f, speedBased: false, () => { });
        host.Step();
        host.Step(18);
        // After 18 of the 30 delay frames the tween has not begun, so it holds no start value to
        // write back. The scale set here by hand must therefore survive the cancel; a restart that
        // wrote the earlier scale would turn it into 1.
        word.Transform.LocalScale = new Vector3(2, 2, 2);
        text.Tint = Black;

        host.World.Tweens.Cancel(word);
        host.Step(120);

        Assert.Equal(new Vector3(2, 2, 2), word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);
    }

    [Fact]
    public void Appended_tweens_run_one_after_another()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        tweens.Sequence()
            .Append(tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(tweens.Move(actor.Transform, new Vector3(10, 10, 0), 2f).SetEase(Ease.Linear));

        host.Step();
        host.Step(30);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);
        // Frame 90 is 1.5 s: the second move is 0.5 s into its 2 s, a quarter of the way from (10,
        // 0) to (10, 10). It starts from where the first one ended, not from where the actor was
        // when it was created.
        host.Step(60);
        TweenAssert.Near(new Vector3(10, 2.5f, 0), actor.Transform.Position);
        host.Step(90);

        Assert.Equal(new Vector3(10, 10, 0), actor.Transform.Position);
        Assert.Equal(0, tweens.ActiveCount);
    }

    /// <summary>
    /// One loop lasts 2 s, so frame 150 is 0.5 s into the second. Yoyo plays that loop backwards
    /// and stands at 1.5 s of the timeline, (10, 5); Restart stands at 0.5 s, (5, 0). The parts
    /// call back only when played forwards to their ends, once under Yoyo and twice under Restart.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 10f, 5f, 0f, 0f, 1, 1)]
    [InlineData(LoopType.Restart, 5f, 0f, 10f, 10f, 2, 2)]
    public void A_sequence_loops_as_a_whole_and_completes_once_after_all_loops(LoopType loopType, float midX, float midY, float endX, float endY, int firstPartCompletions, int lastPartCompletions)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        int completions = 0;
        int partCompletions = 0;
        int lastCompletions = 0;
        tweens.Sequence()
            .Append(tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => partCompletions++))
            .Append(tweens.Move(actor.Transform, new Vector3(10, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => lastCompletions++))
            .SetLoops(2, loopType)
            .OnComplete(() => completions++);

        host.Step();
        host.Step(150);
        TweenAssert.Near(new Vector3(midX, midY, 0), actor.Transform.Position);
        Assert.Equal(0, completions);
        host.Step(90);

        Assert.Equal(new Vector3(endX, endY, 0), actor.Transform.Position);
        Assert.Equal(1, completions);
        Assert.Equal(firstPartCompletions, partCompletions);
        Assert.Equal(lastPartCompletions, lastCompletions);
    }

    [Fact]
    public void A_new_loop_of_a_sequence_puts_its_tweens_back_to_their_starts_before_the_first_begins_again()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        // The append starts where the inserted move ends, at 1.5 s, so a loop lasts 2.5 s, or 150
        // frames. The gap of 0.5 s before the first move is what makes the reset visible.
        tweens.Sequence()
            .Insert(0.5f, tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f))
            .Append(tweens.Move(actor.Transform, new Vector3(10, 10, 0), 1f))
            .SetLoops(2, LoopType.Restart);

        host.Step();
        host.Step(149);
        Assert.True(actor.Transform.Position.Y > 9.9f);
        // Frame 150 opens the second loop, and the actor must be back at zero at once. It stays
        // there 15 frames later, still inside the gap; without the reset it would wait at (10, 10)
        // until the first move began.
        host.Step();
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
        host.Step(15);

        Assert.Equal(Vector3.Zero, actor.Transform.Position);
    }

    [Fact]
    public void A_sequence_ends_in_the_frame_its_last_tween_ends_even_when_that_tween_learns_its_length_late()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        int? tweenEndedIn = null;
        int? sequenceEndedIn = null;

        // Starts between two frames and is over before the next: 0.0087 units at 1 unit per second.
        var nudge = tweens.Scale(actor.Transform, new Vector3(1.005f), 1f).SetSpeedBased().SetDelay(0.49f)
            .OnComplete(() => tweenEndedIn = host.World.Clock.FrameCount);
        // The nudge runs from 0.49 s to about 0.4987 s, between frames 29 and 30, and its length
        // is known only once it begins. The sequence has to take up that length in the same frame,
        // or it would end a frame after its tween.
        tweens.Sequence().Insert(0, nudge).OnComplete(() => sequenceEndedIn = host.World.Clock.FrameCount);

        Assert.True(host.StepUntil(() => sequenceEndedIn is not null, maxFrames: 100));

        Assert.NotNull(tweenEndedIn);
        Assert.Equal(tweenEndedIn, sequenceEndedIn);
    }

    [Fact]
    public void Controls_reaching_a_tween_inside_a_sequence_act_on_the_whole_sequence()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        var tweens = host.World.Tweens;
        var scale = tweens.Scale(word.Transform, new Vector3(2, 2, 2), 1f);
        var colour = tweens.To(text, static t => t.Tint, static (t, v) => t.Tint = v, Yellow, 1f);
        tweens.Sequence().Insert(0, scale).Insert(0, colour);
        host.Step();
        host.Step(30);

        // The start values are back as soon as the call returns, with no step in between, and the
        // colour follows although only the scale's handle was used.
        scale.Restart();
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        Assert.Equal(Black, text.Tint);

        scale.Pause();
        host.Step(30);
        Assert.Equal(Black, text.Tint);
        Assert.False(colour.IsPlaying);

        scale.Kill();
        Assert.False(colour.IsActive);
        Assert.False(tweens.IsTweening(text));
    }

    [Fact]
    public void Killing_by_the_target_of_a_tween_in_a_sequence_kills_the_whole_sequence()
    {
        using var host = new HeadlessHost();
        var (word, text) = TweenStage.Word();
        int completions = 0;
        StartHighlight(host.World.Tweens, word, text, delay: 0f, duration: 1f, speedBased: false, () => completions++);
        host.Step(20);

        // The result counts what was killed at the top level: the sequence is one, though it holds
        // two tweens.
        Assert.Equal(1, host.World.Tweens.Kill(word.Transform));

        Assert.False(host.World.Tweens.IsTweening(text));
        Assert.False(host.World.Tweens.IsTweening(word));
        host.Step(200);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// A timeline needs parts of known, finite length that belong to it alone. A tween that cannot
    /// be placed gives an ArgumentException, and a call its receiver cannot accept in its present
    /// state gives an InvalidOperationException. Assert.Throws matches the exact type, so a derived
    /// exception would fail here.
    /// </summary>
    [Fact]
    public void A_sequence_refuses_what_cannot_be_placed_on_a_timeline()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        var sequence = tweens.Sequence();
        var move = tweens.Move(actor.Transform, new Vector3(1, 0, 0), 1f);
        sequence.Insert(0, move);

        Assert.Throws<ArgumentException>(() => tweens.Sequence().Insert(0, move));
        Assert.Throws<ArgumentException>(() => sequence.Insert(0, tweens.Sequence()));
        Assert.Throws<ArgumentException>(() => sequence.Insert(0, tweens.Scale(actor.Transform, Vector3.Zero, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => move.SetLoops(-1));
        Assert.Throws<InvalidOperationException>(() => move.Insert(0, tweens.Scale(actor.Transform, Vector3.Zero, 1f)));
        // Append needs to know where the last tween ends, and a speed-based one has no length
        // until it begins.
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Insert(0, tweens.Scale(actor.Transform, Vector3.One, 1f).SetSpeedBased()).Append(tweens.Scale(actor.Transform, Vector3.One, 1f)));
    }

    /// <summary>A tween ends in the first frame at or after its end time.</summary>
    private static void WithinAFrame(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + (1f / 60f) + 1e-3f);

    /// <summary>The read-along highlight of one word: a scale and a colour tween, each with the delay and 2 yoyo loops, in one sequence identified by the word.</summary>
    private static void StartHighlight(TweenEngine tweens, SceneObject word, Gauge text, float delay, float duration, bool speedBased, Action onComplete)
    {
        // The end scale is taken from the word's scale at the time of the call. The callback hangs
        // on this tween and not on the sequence, so with speed-based lengths it can come before
        // the sequence is over.
        var scale = tweens.Scale(word.Transform, word.Transform.LocalScale * 1.5f, duration)
            .SetDelay(delay).SetSpeedBased(speedBased).SetLoops(2, LoopType.Yoyo).OnComplete(onComplete);
        var colour = tweens.To(text, static t => t.Tint, static (t, v) => t.Tint = v, Yellow, duration)
            .SetDelay(delay).SetSpeedBased(speedBased).SetLoops(2, LoopType.Yoyo);
        tweens.Sequence().Insert(0, scale).Insert(0, colour).SetId(word);
    }
}
