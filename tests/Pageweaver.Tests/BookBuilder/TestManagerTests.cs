/*
 * Drives the TestManager bench through its performances on one actor: a highlight and a scaling
 * that start together, then a rotation started by the scaling's completion. The constructor builds
 * the stage, the actor and the bench, and the tests step the host so that the bench starts and its
 * tweens run. currentPerformance is the position in the bench's history, which Undo lowers and
 * Redo raises. The tests check that position together with the actor's transform.
 */
using System.Numerics;
using Pageweaver.BookBuilder;
using Pageweaver.Performance;
using Pageweaver.Platform.Scene;
using Pageweaver.Tests.Performance;

namespace Pageweaver.Tests.BookBuilder;

public sealed class TestManagerTests : IDisposable
{
    private static readonly Vector3 StartScale = new(0.5f, 0.5f, 1f);
    private static readonly Vector3 EndScale = new(2f, 2f, 1f);
    private static readonly Vector3 EndRotation = new(0, 0, 90);

    private readonly Stage stage = new();
    private readonly SceneObject actor;
    private readonly TestManager bench;

    public TestManagerTests()
    {
        actor = stage.Graphic("Ball", scale: StartScale);
        bench = new SceneObject("TestManager").AddComponent<TestManager>();
        bench.rcActor = actor;
        bench.endScale = EndScale;
        bench.endRotation = EndRotation;
        bench.duration = 1f;
        bench.scaleMultiplier = 1.5f;
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Fails when the actor still tweens after 600 steps, so a tween that never ends cannot hang
    /// the run.
    /// </summary>
    private void RunUntilSettled() =>
        Assert.True(stage.Host.StepUntil(() => !TweenSystem.IsTweening(actor), 600), "the bench's tweens never ended");

    [Fact]
    public void The_bench_highlights_and_scales_at_once_and_rotates_when_the_scaling_completes()
    {
        stage.Host.Step();
        Assert.Equal(2, bench.currentPerformance);
        // Only the highlight and the scaling run now; the rotation has no tween until the scaling
        // completes.
        Assert.Equal(2, stage.World.Tweens.ActiveCount);

        // Halfway through the one-second scaling the rotation must not have begun, so the position
        // stays at 2 and the angles at zero.
        stage.Run(0.5f);
        Assert.Equal(2, bench.currentPerformance);
        Near.Equal(Vector3.Zero, actor.Transform.EulerAnglesDegrees);

        RunUntilSettled();
        Assert.Equal(3, bench.currentPerformance);
        Near.Equal(EndRotation, actor.Transform.EulerAnglesDegrees);
    }

    [Fact]
    public void Undo_steps_back_through_the_history_newest_first_and_stops_at_the_start()
    {
        RunUntilSettled();
        // A wait also ends when no tween has begun yet. This step makes sure the bench has started
        // before the second wait.
        stage.Host.Step();
        RunUntilSettled();
        Assert.Equal(3, bench.currentPerformance);

        bench.Undo(1);
        Assert.Equal(2, bench.currentPerformance);
        Near.SameRotation(Quaternion.Identity, actor.Transform.Rotation);

        // Only two entries remain, so asking for five must stop at 0.
        bench.Undo(5);
        Assert.Equal(0, bench.currentPerformance);

        // The scaling goes back to its start (1, 1, 1) and then the highlight to the size the actor had before it.
        Near.Equal(StartScale, actor.Transform.LocalScale);
        Assert.False(TweenSystem.IsTweening(actor));
    }

    [Fact]
    public void Redo_performs_the_undone_highlight_then_the_scaling_and_the_rotation_comes_again_at_the_end_of_the_history()
    {
        stage.Host.Step();
        RunUntilSettled();
        bench.Undo(3);

        bench.Redo(2);
        Assert.Equal(2, bench.currentPerformance);
        Assert.True(TweenSystem.IsTweening(actor));

        // The highlight took the actor's size before the scaling set it to (1, 1, 1), so undoing both returns to it.
        bench.Undo(2);
        Near.Equal(StartScale, actor.Transform.LocalScale);

        // The scaling's completion performs the rotation anew and appends it, after the rotation already recorded.
        bench.Redo(2);
        RunUntilSettled();
        Assert.Equal(3, bench.currentPerformance);
        Near.Equal(EndRotation, actor.Transform.EulerAnglesDegrees);

        // The history now holds four entries: highlight, scaling, the old rotation and the
        // appended one. From position 3 only one is left to redo, so both this call and the next
        // end at 4.
        bench.Redo(5);
        Assert.Equal(4, bench.currentPerformance);
        bench.Redo(1);
        Assert.Equal(4, bench.currentPerformance);
    }

    [Fact]
    public void Reset_puts_the_actor_at_the_world_origin_unrotated_at_scale_one()
    {
        var parent = new SceneObject("Stand");
        // The moved and turned parent tells world from local values: clearing only the local ones
        // would leave the actor at (3, 1, 0), turned by 30 degrees.
        parent.Transform.Position = new Vector3(3, 1, 0);
        parent.Transform.EulerAnglesDegrees = new Vector3(0, 0, 30);
        actor.SetParent(parent);
        actor.Transform.LocalScale = new Vector3(2, 3, 1);

        bench.Reset();

        Near.Equal(Vector3.Zero, actor.Transform.Position);
        Near.SameRotation(Quaternion.Identity, actor.Transform.Rotation);
        Near.Equal(Vector3.One, actor.Transform.LocalScale);
    }
}
