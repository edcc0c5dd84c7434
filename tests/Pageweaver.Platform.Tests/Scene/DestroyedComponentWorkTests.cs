/*
 * Runs a table of work kinds (delayed calls, routines and tweens) through the moments at which a
 * component's destruction can meet them. Works maps a readable name to a Work record that can ask
 * for the work, tell whether it is pending and give the expected warning. Cases crosses those
 * names with the When values, and one theory plays each pair: it asks at the chosen moment,
 * destroys the object, steps well past the due times and checks that nothing ran or remained. Two
 * further tests cover the handle of a refused routine and a component that destroys itself while
 * being disabled.
 */
using System.Collections;
using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Scene;

/// <summary>
/// Every kind of work a component can have scheduled, against the three ways it can meet a destroyed one: pending when it
/// is destroyed (dropped at once, silently), asked for by its own OnDestroy, and asked for afterwards (both refused with a warning).
/// </summary>
public sealed class DestroyedComponentWorkTests
{
    /// <summary>
    /// To cover another kind of work, add an entry here; Cases picks it up from the keys. Keep its
    /// delay or duration under the two seconds the theory steps, or work that wrongly survived
    /// might not show. The tween entries on the Transform expect a warning naming the Transform,
    /// because that is the tween's target, not the Worker.
    /// </summary>
    private static readonly Dictionary<string, Work> Works = new()
    {
        ["delayed call"] = new(w => w.Invoke(nameof(Worker.Tick), 0.5f), w => w.IsInvoking(nameof(Worker.Tick)),
            "Invoke of Tick on Ball (Worker) is refused: it has been destroyed."),
        ["repeating call"] = new(w => w.InvokeRepeating(nameof(Worker.Tick), 0.1f, 0.1f), w => w.IsInvoking(nameof(Worker.Tick)),
            "InvokeRepeating of Tick on Ball (Worker) is refused: it has been destroyed."),
        ["routine"] = new(w => w.StartRoutine("Spin", w.Spin()), w => w.World.Routines.RunningCount > 0,
            "The routine Spin on Ball (Worker) is refused: it has been destroyed."),
        ["move"] = new(w => w.World.Tweens.Move(w.Transform, new Vector3(3, 0, 0), 1f), w => w.World.Tweens.IsTweening(w.Transform),
            "A tween on Ball (Transform) is refused: it has been destroyed."),
        ["rotation"] = new(w => w.World.Tweens.Rotate(w.Transform, new Vector3(0, 0, 90), 1f), w => w.World.Tweens.IsTweening(w.Transform),
            "A tween on Ball (Transform) is refused: it has been destroyed."),
        ["scale"] = new(w => w.World.Tweens.Scale(w.Transform, new Vector3(2, 2, 0), 1f), w => w.World.Tweens.IsTweening(w.Transform),
            "A tween on Ball (Transform) is refused: it has been destroyed."),
        ["tween of a component's value"] = new(
            w => w.World.Tweens.To(w, static x => x.Level, static (x, v) => x.Level = v, 1f, 1f), w => w.World.Tweens.IsTweening(w),
            "A tween on Ball (Worker) is refused: it has been destroyed."),
        ["tween in a sequence"] = new(
            w => w.World.Tweens.Sequence().Append(w.World.Tweens.Move(w.Transform, new Vector3(3, 0, 0), 1f)),
            w => w.World.Tweens.IsTweening(w.Transform),
            "A tween on Ball (Transform) is refused: it has been destroyed."),
    };

    /// <summary>
    /// Passes the key and not the Work itself, because Work is private and cannot appear in the
    /// signature of a public test method. Eight kinds times three moments give 24 cases.
    /// </summary>
    public static TheoryData<string, When> Cases()
    {
        var cases = new TheoryData<string, When>();
        foreach (var kind in Works.Keys)
        {
            foreach (var when in Enum.GetValues<When>())
            {
                cases.Add(kind, when);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Work_on_a_destroyed_component_never_runs_and_nothing_of_it_is_left_pending(string kind, When when)
    {
        var work = Works[kind];
        using var host = new HeadlessHost();
        var worker = new SceneObject("Ball").AddComponent<Worker>();
        host.Step();
        if (when == When.PendingAtDestroy)
        {
            work.Ask(worker);
            // Guards the test itself: without it, work that was never scheduled would pass as work
            // that was dropped.
            Assert.True(work.IsPending(worker));
        }
        else if (when == When.AskedInOnDestroy)
        {
            // Work.Ask takes a Worker, as the hook does, so the request is made from inside
            // OnDestroy during the DestroyImmediate call below.
            worker.OnDestroyed = work.Ask;
        }

        // Destroys the whole object, so that the Transform is gone as well as the Worker; the
        // move, rotation, scale and sequence cases depend on that.
        host.World.DestroyImmediate(worker.SceneObject);
        Assert.False(work.IsPending(worker));
        if (when == When.AskedAfterDestroy)
        {
            work.Ask(worker);
        }

        // Two seconds outlast the longest entry, a one-second tween, so anything left over would
        // have changed a value checked below.
        host.StepSeconds(2);

        // These are the values of an untouched worker and transform, one for each thing the
        // table's work could change.
        Assert.Equal(0, worker.Ticks);
        Assert.Equal(0f, worker.Level);
        Assert.Equal(Vector3.Zero, worker.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, worker.Transform.LocalRotation);
        Assert.Equal(Vector3.One, worker.Transform.LocalScale);
        Assert.Equal(
            (0, 0, 0),
            (host.World.DelayedCalls.PendingCount, host.World.Routines.RunningCount, host.World.Tweens.ActiveCount));
        // Pending work is dropped in silence, whereas a refused request logs its warning once. The
        // sequence case also expects one warning, not a second one for Append.
        Assert.Equal(when == When.PendingAtDestroy ? [] : [work.Refusal], host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void A_refused_routine_never_runs_its_body_and_reads_as_ended()
    {
        using var host = new HeadlessHost();
        var worker = new SceneObject("Ball").AddComponent<Worker>();
        host.World.DestroyImmediate(worker);

        // Calling Spin only creates the iterator; its body would first run inside StartRoutine,
        // which still returns a handle here, not null.
        var routine = worker.StartRoutine("Spin", worker.Spin());

        Assert.False(routine.IsRunning);
        Assert.Equal(0, worker.Ticks);
    }

    [Fact]
    public void A_component_destroyed_by_its_own_on_disable_is_destroyed_once()
    {
        using var host = new HeadlessHost();
        var worker = new SceneObject("Ball").AddComponent<SelfDestroyingOnDisable>();

        host.World.DestroyImmediate(worker);

        // OnDisable calls DestroyImmediate again while the outer call is still at work. The nested
        // call must neither disable the component a second time nor lead to a second OnDestroy.
        Assert.Equal((1, 1), (worker.Disables, worker.Destroys));
        Assert.Equal(LifecycleState.Destroyed, worker.State);
    }

    /// <summary>
    /// Public because it is a parameter type of the public theory method.
    /// </summary>
    public enum When
    {
        PendingAtDestroy,
        AskedInOnDestroy,
        AskedAfterDestroy,
    }

    private sealed record Work(Action<Worker> Ask, Func<Worker, bool> IsPending, string Refusal);

    private sealed class Worker : Component
    {
        public int Ticks { get; private set; }

        public float Level { get; set; }

        public Action<Worker>? OnDestroyed { get; set; }

        [Invokable]
        public void Tick() => Ticks++;

        /// <summary>
        /// Yields before it ticks, unlike a delayed call's target, so merely starting the routine
        /// leaves Ticks at 0 and the theory can expect 0 even where the work was accepted.
        /// </summary>
        public IEnumerator Spin()
        {
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }

        protected override void OnDestroy() => OnDestroyed?.Invoke(this);
    }

    private sealed class SelfDestroyingOnDisable : Component
    {
        public int Disables { get; private set; }

        public int Destroys { get; private set; }

        protected override void OnDisable()
        {
            Disables++;
            World.DestroyImmediate(this);
        }

        protected override void OnDestroy() => Destroys++;
    }
}
