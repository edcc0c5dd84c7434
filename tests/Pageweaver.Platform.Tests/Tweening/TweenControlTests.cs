/*
 * Tests what can be done to a tween after it has been created: restart, kill, cancel, pause, play
 * and starting another from its completion callback. Each test makes its own HeadlessHost, starts
 * tweens through host.World.Tweens and advances time only by host.Step. The frame after creation
 * starts a tween without moving it, which is why a lone Step often comes before the counted ones;
 * from there 60 frames make one second. Tweens are reached by handle, by identifier or by target.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenControlTests
{
    [Fact]
    public void Restart_snaps_the_property_back_and_waits_out_the_start_delay_again()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // After the starting frame, 30 of the 60 frames pass in the delay and 30 in motion, which
        // is half of the way to 10.
        host.Step();
        host.Step(60);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);

        tween.Restart();
        Assert.Equal(Vector3.Zero, actor.Transform.Position);

        // The restarted tween needs a starting frame again, and 29 frames leave it one short of
        // the end of its 30-frame delay. The next 31 bring it to half way and the last 30 to the
        // end.
        host.Step();
        host.Step(29);
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
        host.Step(31);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);
        host.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        // The interrupted first run must not count as a completion.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Restarting_a_tween_still_in_its_delay_leaves_the_property_untouched()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetDelay(1f);

        host.Step(30);
        // Moved by hand while the tween still waits. It has not taken a start value yet, so
        // Restart has nothing to put back and must not overwrite this position.
        actor.Transform.Position = new Vector3(7, 0, 0);
        tween.Restart();

        Assert.Equal(new Vector3(7, 0, 0), actor.Transform.Position);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Restarting_two_tweens_of_one_property_leaves_it_where_the_older_began()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetId("actor").SetEase(Ease.Linear);
        host.Step();
        host.Step(30);
        // Starts while the first tween is half way, so its own start value lies between 0 and 10.
        host.World.Tweens.Move(actor.Transform, new Vector3(20, 0, 0), 1f).SetId("actor");
        host.Step(10);

        Assert.Equal(2, host.World.Tweens.Restart("actor"));

        // Both tweens put their start value back, and the order decides the result: the newer must
        // be undone before the older, or the actor would be left part way instead of at zero.
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
    }

    [Theory]
    [InlineData("handle", false)]
    [InlineData("id", false)]
    [InlineData("target", false)]
    [InlineData("handle", true)]
    [InlineData("id", true)]
    [InlineData("target", true)]
    public void Kill_stops_the_tween_and_only_kill_with_completing_jumps_to_the_end_and_calls_back(string way, bool complete)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        // The identifier is the scene object while the target is its Transform, so the two lookups
        // below go by different keys.
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetId(actor).OnComplete(() => completions++);
        host.Step();
        host.Step(30);
        // Read rather than calculated, since no ease is set here and the position half way through
        // depends on the default one.
        var stoppedAt = actor.Transform.Position;

        Kill(host.World.Tweens, way, tween, actor, complete);
        // Two seconds are more than the tween had left, so one that was still running would show
        // in the position or the count.
        host.Step(120);

        Assert.Equal(complete ? new Vector3(10, 0, 0) : stoppedAt, actor.Transform.Position);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(tween.IsActive);
        Assert.False(host.World.Tweens.IsTweening(actor));
        Assert.False(host.World.Tweens.IsTweening(actor.Transform));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1, 0.5f, 10, 3f)]
    [InlineData(2, 0f, 30, 2f)]
    public void Completing_lands_on_the_final_value_of_the_last_loop(int yoyoLoops, float delay, int framesRun, float expectedScale)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        actor.Transform.LocalScale = new Vector3(2, 2, 0);
        var tween = host.World.Tweens.Scale(actor.Transform, new Vector3(3, 3, 0), 1f).SetDelay(delay).SetLoops(yoyoLoops, LoopType.Yoyo);
        // In the first case 10 frames end inside the 30-frame delay, so the kill completes a tween
        // that has not begun to move and still gives 3. In the second, two yoyo loops end where
        // they began, so the final value is 2 and not the 3 passed to Scale.
        host.Step(framesRun);

        tween.Kill(complete: true);

        Assert.Equal(new Vector3(expectedScale, expectedScale, 0), actor.Transform.LocalScale);
    }

    [Fact]
    public void Cancel_as_restart_then_kill_puts_the_property_back_and_calls_nothing()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        actor.Transform.Position = new Vector3(1, 1, 0);
        int completions = 0;
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetId(actor).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        host.Step();
        host.Step(45);

        // The tween has run 45 frames of its first loop by now. The start at (1, 1, 0) tells a
        // true return to the start value from a reset to zero.
        host.World.Tweens.Cancel(actor);
        host.Step(200);

        Assert.Equal(new Vector3(1, 1, 0), actor.Transform.Position);
        Assert.Equal(0, completions);
        Assert.False(host.World.Tweens.IsTweening(actor));
    }

    [Fact]
    public void A_paused_tween_holds_still_and_still_counts_as_tweening_until_played_again()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetId("walk").SetEase(Ease.Linear);
        host.Step();
        host.Step(30);

        // The returned number is how many tweens the identifier matched.
        Assert.Equal(1, host.World.Tweens.Pause("walk"));
        // Paused frames must not use up the tween's time: after these two seconds it still needs
        // exactly the 30 frames it had left.
        host.Step(120);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);
        Assert.True(host.World.Tweens.IsTweening("walk"));
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        Assert.False(host.World.Tweens.IsTweening("walk"));
    }

    [Fact]
    public void A_stale_handle_is_refused_even_after_its_slot_holds_another_tween()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        var old = host.World.Tweens.Move(first.Transform, new Vector3(10, 0, 0), 1f);
        old.Kill();
        host.Step();
        var fresh = host.World.Tweens.Move(second.Transform, new Vector3(10, 0, 0), 1f);

        old.Kill();
        // Had these calls reached the new tween, the delay, the extra loops or the pause would
        // each keep it from ending within the 60 frames below. The chain also shows that a stale
        // handle can still be called without an exception.
        old.SetDelay(3f).SetLoops(5).Pause();
        host.Step();
        host.Step(60);

        Assert.False(old.IsActive);
        Assert.Equal(new Vector3(10, 0, 0), second.Transform.Position);
        Assert.False(fresh.IsActive);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
    }

    [Fact]
    public void Identifiers_match_by_value_and_kill_only_their_own_tweens()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        host.World.Tweens.Move(a.Transform, new Vector3(10, 0, 0), 1f).SetId(7);
        host.World.Tweens.Move(b.Transform, new Vector3(10, 0, 0), 1f).SetId(8);

        Assert.Equal(1, host.World.Tweens.Kill(7));

        Assert.False(host.World.Tweens.IsTweening(7));
        Assert.True(host.World.Tweens.IsTweening(8));
        Assert.True(host.World.Tweens.IsTweening(b.Transform));
        // Null matches nothing, even while the tween of b is running.
        Assert.False(host.World.Tweens.IsTweening(null));
    }

    [Fact]
    public void A_completed_tween_no_longer_counts_as_tweening_inside_its_own_completion()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        // Starts as null so that a callback that never ran fails the assertion too, as
        // Assert.False does not accept null.
        bool? tweeningInCallback = null;
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 0.5f).SetId(actor)
            .OnComplete(() => tweeningInCallback = host.World.Tweens.IsTweening(actor));

        host.Step(40);

        Assert.False(tweeningInCallback);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_runs_on_from_where_the_first_ended()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var tweens = host.World.Tweens;
        tweens.Move(actor.Transform, new Vector3(10, 0, 0), 0.5f)
            .OnComplete(() => tweens.Move(actor.Transform, new Vector3(10, 10, 0), 0.5f).SetEase(Ease.Linear));

        host.Step();
        host.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        // The follow-up was created in the frame that ended the first tween, so one of these 16
        // frames starts it and 15 move it, half of its 30. X stays at 10 because its start value
        // was taken after the first tween had landed.
        host.Step(16);

        TweenAssert.Near(new Vector3(10, 5, 0), actor.Transform.Position);
    }

    /// <summary>
    /// Kills the same tween by the named way. The two lookups also check that exactly one tween was
    /// matched; any name other than "handle" or "id" goes by target.
    /// </summary>
    private static void Kill(TweenEngine tweens, string way, TweenHandle tween, SceneObject actor, bool complete)
    {
        switch (way)
        {
            case "handle":
                tween.Kill(complete);
                break;
            case "id":
                Assert.Equal(1, tweens.Kill(actor, complete));
                break;
            default:
                Assert.Equal(1, tweens.Kill(actor.Transform, complete));
                break;
        }
    }
}
