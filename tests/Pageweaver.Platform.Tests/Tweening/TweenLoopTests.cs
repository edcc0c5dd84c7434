/*
 * Tests how SetLoops repeats a tween: Yoyo runs every second loop backwards, Restart jumps to the
 * start value for each loop, and a count of -1 goes on until killed. The tests step a HeadlessHost
 * to chosen frames and read the driven value there, mostly with a linear ease so that position
 * follows directly from the frame number. One starting frame comes first, then 60 frames make each
 * one-second loop. They also check that completion is called once for the whole tween and not once
 * per loop.
 */
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Xunit;

namespace Pageweaver.Platform.Tests.Tweening;

public sealed class TweenLoopTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("float")]
    [InlineData("colour")]
    public void A_yoyo_of_two_loops_goes_there_and_back_and_completes_once(string kind)
    {
        using var host = new HeadlessHost();
        var subject = new TweenSubject(kind, new SceneObject("Actor"));
        var begin = subject.Read();
        int completions = 0;
        subject.Start(host.World.Tweens, 1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step();
        host.Step(30);
        TweenAssert.Near(Vector4.Lerp(begin, subject.End, 0.5f), subject.Read());
        // These steps of 30 reach the turning point at frame 60, half of the way back at 90 and
        // the end at 120.
        host.Step(30);
        TweenAssert.Near(subject.End, subject.Read());
        host.Step(30);
        TweenAssert.Near(Vector4.Lerp(begin, subject.End, 0.5f), subject.Read());
        Assert.Equal(0, completions);

        host.Step(30);
        // Compared exactly, unlike the values on the way: the last frame must set the start value
        // itself, without leftover rounding from summed frame times.
        Assert.Equal(begin, subject.Read());
        Assert.Equal(1, completions);

        host.Step(60);
        Assert.Equal(1, completions);
        Assert.False(host.World.Tweens.IsTweening(subject.Target));
    }

    [Fact]
    public void A_highlight_grows_by_its_multiplier_and_shrinks_back_to_the_scale_it_began_at()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Graphic");
        actor.Transform.LocalScale = new Vector3(2, 2, 0);
        // The end scale is worked out once, here, as 2 * 1.5 = 3, so the way back leads to 2
        // whatever the scale is by then.
        host.World.Tweens.Scale(actor.Transform, actor.Transform.LocalScale * 1.5f, 1f).SetLoops(2, LoopType.Yoyo).SetId(actor);

        host.Step();
        host.Step(60);
        TweenAssert.Near(new Vector3(3, 3, 0), actor.Transform.LocalScale);
        host.Step(60);

        Assert.Equal(new Vector3(2, 2, 0), actor.Transform.LocalScale);
        Assert.False(host.World.Tweens.IsTweening(actor));
    }

    [Fact]
    public void Restart_loops_begin_each_loop_from_the_start_value()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetLoops(3, LoopType.Restart).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step();
        // Frame 90 is the middle of the second loop and frame 150 the middle of the third. Both
        // give 5 on the way up, where a yoyo would be running back in the second.
        host.Step(90);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);
        host.Step(60);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);
        Assert.Equal(0, completions);
        host.Step(30);

        // The last loop stays at its end value instead of jumping back to the start.
        Assert.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_that_loops_for_ever_keeps_going_until_killed_and_completes_at_the_end_of_its_current_loop()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step();
        // A hundred full loops and half of the next. Counting from 0 that is loop 100, an even
        // one, so it runs forward.
        host.Step(60 * 100 + 30);
        Assert.True(tween.IsActive);
        TweenAssert.Near(new Vector3(5, 0, 0), actor.Transform.Position);

        // Moves on into loop 101, which runs back. Completing it must therefore land on the start
        // value and not on 10.
        host.Step(60);
        tween.Kill(complete: true);

        Assert.Equal(Vector3.Zero, actor.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(135, 2.5f)]
    [InlineData(195, 7.5f)]
    [InlineData(60 * 1001 + 45, 2.5f)]
    [InlineData(60 * 4000 + 15, 2.5f)]
    public void A_yoyo_that_loops_for_ever_runs_back_in_every_odd_loop(int frames, float expectedX)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);

        host.Step();
        host.Step(frames);

        Assert.Equal(expectedX, actor.Transform.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_tween_without_length_ends_in_its_first_frame_even_when_it_loops_for_ever(int loops)
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor");
        int completions = 0;
        var tween = host.World.Tweens.Move(actor.Transform, new Vector3(10, 0, 0), 0f).SetLoops(loops, LoopType.Restart).OnComplete(() => completions++);

        // With no length there is no time in which loops could pass, so the loop count is ignored:
        // a single frame sets the end value and calls back once, for 3 loops as for endless ones.
        host.Step();

        Assert.Equal(new Vector3(10, 0, 0), actor.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }
}
