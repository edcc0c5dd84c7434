/*
 * Checks that tweens survive trouble around them: targets destroyed in mid-flight, callbacks and
 * setters that throw, and routines that write the same property. Each test starts tweens on its
 * own HeadlessHost, steps past the point of trouble, and then reads the handles, the completion
 * counters and the host's log sink. An empty log shows that a lost target is an ordinary end,
 * while a thrown exception has to show up as a logged error. The two iterators at the bottom
 * supply the work done from inside a frame.
 */
using System.Collections;
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenSafetyTests
{
    /// <summary>
    /// The target goes either at once, between two frames, or through a deferred Destroy called by
    /// a routine. The 20 frames before leave the one-second tween unfinished, and the 121 after
    /// would carry it past its end, so a completion count of 0 shows that it was ended and did not
    /// finish.
    /// </summary>
    [Theory]
    [InlineData("move", false)]
    [InlineData("scale", false)]
    [InlineData("float", false)]
    [InlineData("colour", true)]
    [InlineData("move", true)]
    public void A_tween_whose_target_is_destroyed_ends_silently_at_its_next_step(string kind, bool atEndOfFrame)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var subject = new TweenSubject(kind, actor);
        int completions = 0;
        var tween = subject.Start(host.World.Tweens, 1f).SetId("performance").OnComplete(() => completions++);
        host.Step(20);

        if (atEndOfFrame)
        {
            // The routine runs on a separate object, so it does not depend on the actor it
            // destroys.
            var stagehand = new SceneObject("Stagehand").AddComponent<Gauge>();
            stagehand.StartRoutine("destroy", DestroyInNextFrame(host.World, actor));
        }
        else
        {
            host.World.DestroyImmediate(actor);
        }

        host.Step();
        host.Step(120);

        Assert.False(tween.IsActive);
        Assert.False(host.World.Tweens.IsTweening("performance"));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Equal(0, completions);
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// In the true case the scale tween waits 0.5 s, or 30 frames, and is destroyed after 20,
    /// before it has begun and measured its speed-based length. In the false case it is already
    /// running. Either way the sequence must not wait for it: the move ends after 60 frames, within
    /// the 80 stepped, and the sequence completes once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_tween_in_a_sequence_drops_out_while_the_rest_runs_to_the_end(bool speedBasedAndNotYetStarted)
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word");
        var other = new SceneObject("Other");
        var tweens = host.World.Tweens;
        int completions = 0;
        tweens.Sequence()
            .Insert(0, tweens.Scale(word.Transform, new Vector3(2, 2, 2), 1f).SetSpeedBased(speedBasedAndNotYetStarted).SetDelay(speedBasedAndNotYetStarted ? 0.5f : 0f))
            .Insert(0, tweens.Move(other.Transform, new Vector3(5, 0, 0), 1f))
            .SetId("pair")
            .OnComplete(() => completions++);
        host.Step(20);

        host.World.DestroyImmediate(word);
        host.Step(60);

        Assert.Equal(new Vector3(5, 0, 0), other.Transform.Position);
        Assert.Equal(1, completions);
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// A paused sequence does not advance, yet the loss of its targets still has to be noticed
    /// while stepping. With one target left it stays registered and counts as active; with none
    /// left it is removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_sequence_ends_when_the_last_of_its_targets_is_destroyed(bool destroyBoth)
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word");
        var other = new SceneObject("Other");
        var tweens = host.World.Tweens;
        tweens.Sequence()
            .Insert(0, tweens.Scale(word.Transform, new Vector3(2, 2, 2), 1f))
            .Insert(0, tweens.Move(other.Transform, new Vector3(5, 0, 0), 1f))
            .SetId("pair");
        host.Step(20);
        tweens.Pause("pair");

        host.World.DestroyImmediate(word);
        if (destroyBoth)
        {
            host.World.DestroyImmediate(other);
        }

        host.Step(120);

        Assert.Equal(!destroyBoth, tweens.IsTweening("pair"));
        Assert.Equal(destroyBoth ? 0 : 1, tweens.ActiveCount);
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void Killing_or_completing_a_tween_of_a_destroyed_target_touches_nothing()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completions++);
        host.Step(10);
        host.World.DestroyImmediate(actor);

        // No step runs between the destruction and these calls, so they reach the handle before
        // stepping could drop the tween. Even complete: true must not call the completion
        // callback.
        tween.Restart();
        tween.Kill(complete: true);

        Assert.Equal(0, completions);
        Assert.Empty(host.LogSink.Entries);
    }

    /// <summary>
    /// Both tweens last 30 frames and are due in the same frame, so the exception comes up in the
    /// very frame in which the other one has to complete.
    /// </summary>
    [Fact]
    public void A_throwing_completion_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        bool secondCompleted = false;
        host.World.Tweens.Move(first.Transform, new Vector3(1, 0, 0), 0.5f).OnComplete(() => throw new InvalidOperationException("the callback broke"));
        host.World.Tweens.Move(second.Transform, new Vector3(1, 0, 0), 0.5f).OnComplete(() => secondCompleted = true);

        host.Step(40);

        Assert.True(secondCompleted);
        Assert.Contains("the callback broke", host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void A_throwing_setter_ends_its_own_tween_with_a_logged_error()
    {
        using var host = new HeadlessHost();
        var holder = new Holder();
        var healthy = new Holder();
        var broken = host.World.Tweens.To(holder, static h => h.Number, static (_, _) => throw new InvalidOperationException("the setter broke"), 1f, 1f);
        host.World.Tweens.To(healthy, static h => h.Number, static (h, v) => h.Number = v, 1f, 1f);

        host.Step(70);

        Assert.False(broken.IsActive);
        Assert.Equal(1f, healthy.Number);
        // Given an expected value, Assert.Single counts the entries equal to it. One entry after
        // 70 frames means the failing setter did not go on reporting frame after frame.
        Assert.Single(host.LogSink.At(LogLevel.Error), "the setter broke");
    }

    [Fact]
    public void A_throwing_setter_inside_a_sequence_ends_that_sequence_and_the_others_complete_as_usual()
    {
        using var host = new HeadlessHost();
        var tweens = host.World.Tweens;
        var holder = new Holder();
        int earlyCompletions = 0;
        int brokenCompletions = 0;
        // The limit of 0.43 relies on the default out-quad easing. From zero, the pair stands at 1
        // - (46/60)² = 0.412 after 14 frames and at 1 - (45/60)² = 0.4375 after 15, so the setter
        // first throws at 0.25 s. Changing the easing, the duration or the limit moves the failure
        // away from the frame in which the number's tween ends.
        tweens.Sequence()
            .Insert(0, tweens.To(holder, static h => h.Number, static (h, v) => h.Number = v, 1f, 0.25f).OnComplete(() => earlyCompletions++))
            .Insert(0, tweens.To(holder, static h => h.Pair, static (h, v) => h.Pair = v.X < 0.43f ? v : throw new InvalidOperationException("the setter broke"), Vector2.One, 1f))
            .OnComplete(() => brokenCompletions++);
        int healthyCompletions = 0;
        // A second, independent sequence shows that the failure stays within the sequence it
        // happened in.
        tweens.Sequence()
            .Insert(0, tweens.To(new Holder(), static h => h.Number, static (h, v) => h.Number = v, 1f, 0.5f))
            .OnComplete(() => healthyCompletions++);

        host.Step(120);

        // The pair's setter fails in the frame the number's tween ends (0.25 s); that tween still calls back.
        Assert.Single(host.LogSink.At(LogLevel.Error), "the setter broke");
        Assert.Equal(1, earlyCompletions);
        Assert.Equal(0, brokenCompletions);
        Assert.Equal(1, healthyCompletions);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_advance_after_routines_so_the_tween_has_the_last_word_in_a_frame()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        var pusher = actor.AddComponent<Gauge>();
        // The routine puts the actor back to -100 in each frame. Were routines run after tweens,
        // the position read at the end would be -100; instead the tween overwrites it with -100 +
        // 0.5 × 110 = -45.
        pusher.StartRoutine("push", PushEveryFrame(actor.Transform));
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        host.Step();
        host.Step(30);

        // The tween began where the routine had put the actor and is half way from there to its end.
        TweenAssert.Near(new Vector3(-45, 0, 0), actor.Transform.Position);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Custom_tweens_drive_floats_and_vectors_of_any_object(int components)
    {
        using var host = new HeadlessHost();
        var holder = new Holder();
        var tweens = host.World.Tweens;
        var end = new Vector4(1, 2, 3, 4);
        // The float tween runs beside the vector tween on the same holder, so two tweens of one
        // object with different properties must not disturb each other.
        tweens.To(holder, static h => h.Number, static (h, v) => h.Number = v, end.X, 1f);
        switch (components)
        {
            case 2:
                tweens.To(holder, static h => h.Pair, static (h, v) => h.Pair = v, new Vector2(end.X, end.Y), 1f);
                break;
            case 3:
                tweens.To(holder, static h => h.Triple, static (h, v) => h.Triple = v, end.AsVector3(), 1f);
                break;
            default:
                tweens.To(holder, static h => h.Quad, static (h, v) => h.Quad = v, end, 1f);
                break;
        }

        host.Step();
        host.Step(60);

        Assert.Equal(end.X, holder.Number);
        // Components the chosen type lacks are filled with the end's own values, so one comparison
        // serves all sizes: a pair of (1, 2) becomes (1, 2, 3, 4). The comparison is exact because
        // a finished tween must land on its end without rounding.
        var reached = components switch
        {
            2 => new Vector4(holder.Pair, 3, 4),
            3 => new Vector4(holder.Triple, 4),
            _ => holder.Quad,
        };
        Assert.Equal(end, reached);
    }

    private static IEnumerator DestroyInNextFrame(World world, SceneObject target)
    {
        // Waiting one frame makes the destruction happen while a frame is being run, not between
        // two. Destroy only marks the target for later, which the assertion after it confirms.
        yield return null;
        world.Destroy(target);
        Assert.False(target.IsDestroyed);
    }

    private static IEnumerator PushEveryFrame(Transform transform)
    {
        // The loop has no exit of its own; the yield hands control back once per frame, without
        // which the first step would hang.
        while (true)
        {
            transform.Position = new Vector3(-100, 0, 0);
            yield return null;
        }
    }
}
