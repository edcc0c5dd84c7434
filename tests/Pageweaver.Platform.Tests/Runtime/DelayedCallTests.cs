/*
 * Covers calls scheduled by method name on a component: Invoke, InvokeRepeating and CancelInvoke,
 * and the Pause and Resume of the world's DelayedCalls. A scheduled call does not run on the spot
 * but in a pass made during a frame, once the clock has reached its due time. Tests schedule calls
 * on a Counter, step the headless host, and read counts, times and order from it. Several tests
 * step once before scheduling, so that due times count from the time of a frame that has already
 * run.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Runtime;

public sealed class DelayedCallTests
{
    [Fact]
    public void A_delay_of_zero_runs_in_the_frame_pass_not_during_the_call()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();

        // Even with no delay the caller gets control back first, so code after Invoke can rely on
        // the method not having run yet.
        word.Invoke(nameof(Counter.Tick), 0f);
        Assert.Equal(0, word.Ticks);

        host.Step();
        Assert.Equal(1, word.Ticks);
    }

    [Theory]
    [InlineData(0.3f, 19)]
    [InlineData(0.5f, 31)]
    [InlineData(1f, 61)]
    public void A_call_runs_in_the_first_frame_at_or_after_its_due_time(float delay, int frame)
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        host.Step();
        word.Invoke(nameof(Counter.Tick), delay);

        host.StepUntil(() => word.Ticks > 0);

        Assert.Equal(frame, host.World.Clock.FrameCount);
        Assert.Equal(delay, word.TickTimes[0], 4);
    }

    [Fact]
    public void Cancel_removes_every_pending_call_of_that_name_only()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.Invoke(nameof(Counter.Tick), 0.1f);
        word.Invoke(nameof(Counter.Tick), 0.2f);
        word.Invoke(nameof(Counter.Tock), 0.2f);

        // Both pending Ticks go at once, whatever their due times, and IsInvoking reflects this
        // without a frame in between.
        word.CancelInvoke(nameof(Counter.Tick));
        Assert.False(word.IsInvoking(nameof(Counter.Tick)));
        Assert.True(word.IsInvoking(nameof(Counter.Tock)));
        host.StepSeconds(1);

        Assert.Equal(0, word.Ticks);
        Assert.Equal(1, word.Tocks);
    }

    [Fact]
    public void Repeating_calls_run_at_their_rate_until_cancelled_and_die_with_the_component()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.25f);

        // The runs fall at 0.5, 0.75 and 1.0 seconds. The extra 0.01 puts the end clearly past the
        // third, and the fourth would be due at 1.25.
        host.StepSeconds(1.01f);
        Assert.Equal(3, word.Ticks);

        // Destroying the object has to drop the repeating call from the queue as well, which the
        // pending count of 0 shows.
        host.World.DestroyImmediate(word.SceneObject);
        host.StepSeconds(1);
        Assert.Equal(3, word.Ticks);
        Assert.Equal(0, host.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Calls_due_in_one_pass_run_by_due_time_then_schedule_order_and_a_call_cancelled_earlier_in_the_pass_does_not_run()
    {
        using var host = new HeadlessHost();
        host.Step();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.Invoke(nameof(Counter.Tock), 0.3f);
        word.Invoke(nameof(Counter.Tick), 0.2f);
        // Scheduled third but due first, at 0.1, it cancels both Tocks before their turn, although
        // they are due in the same pass.
        word.Invoke(nameof(Counter.StopTocks), 0.1f);
        word.Invoke(nameof(Counter.Tock), 0.4f);
        // This ties with the single Tick at 0.2 and runs after it because it was scheduled later.
        // Its further due times of 0.25, 0.3 and so on also lie within the long frame, yet it runs
        // once per pass, so Tick appears twice in the expected list.
        word.InvokeRepeating(nameof(Counter.Tick), 0.2f, 0.05f);

        // One long frame makes every call due in the same pass.
        host.World.Step(0.5);

        Assert.Equal([nameof(Counter.StopTocks), nameof(Counter.Tick), nameof(Counter.Tick)], word.Calls);
        Assert.Equal(0, word.Tocks);
        Assert.True(word.IsInvoking(nameof(Counter.Tick)));

        // The repeating call moved on by its rate from its own due time, not from the long frame's end.
        host.Step();
        // The next due time is 0.2 + 0.05 = 0.25, which has already passed, so this short frame
        // runs it. Counted from 0.5 it would be due at 0.55 and would still be waiting.
        Assert.Equal(3, word.Ticks);
    }

    [Fact]
    public void Only_operations_marked_invokable_can_be_called_by_name()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();

        // NotByName lacks the Invokable attribute. Asking for it raises no exception and leaves a
        // warning in the log instead.
        word.Invoke(nameof(Counter.NotByName), 0f);
        host.Step();

        Assert.False(word.NotByNameCalled);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Counter has no operation NotByName that can be called by name."));
    }

    [Fact]
    public void A_held_call_does_not_run_and_falls_due_its_remaining_time_after_the_resume()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var word = new SceneObject("Word").AddComponent<Counter>();
        host.Step();
        // Scheduled at time 0 and due at 0.5. After 0.2 seconds the pause freezes the remaining
        // 0.3, which is counted again from the resume however long the hold lasted.
        word.Invoke(nameof(Counter.Tick), 0.5f);
        host.StepSeconds(0.2f);

        host.World.DelayedCalls.Pause(word);
        host.StepSeconds(3f);
        Assert.Equal(0, word.Ticks);
        Assert.True(host.World.DelayedCalls.IsPaused(word, nameof(Counter.Tick)));
        // A held call still counts as pending, so IsInvoking alone cannot tell whether it is
        // waiting or paused.
        Assert.True(word.IsInvoking(nameof(Counter.Tick)));
        float resumedAt = host.World.Clock.Time;
        host.World.DelayedCalls.Resume(word);
        host.StepUntil(() => word.Ticks > 0);

        Assert.False(host.World.DelayedCalls.IsPaused(word, nameof(Counter.Tick)));
        Assert.Equal(resumedAt + 0.3f, word.TickTimes[0], 4);
    }

    [Fact]
    public void Pause_holds_only_that_components_calls_and_not_calls_scheduled_after_it()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var held = new SceneObject("Held").AddComponent<Counter>();
        var other = new SceneObject("Other").AddComponent<Counter>();
        held.Invoke(nameof(Counter.Tick), 0.2f);
        other.Invoke(nameof(Counter.Tick), 0.2f);

        host.World.DelayedCalls.Pause(held);
        // Pause acts on the calls pending at that moment and does not mark the component, so this
        // later call on the same component runs in time.
        held.Invoke(nameof(Counter.Tock), 0.2f);
        host.StepSeconds(1f);

        Assert.Equal(0, held.Ticks);
        Assert.Equal(1, held.Tocks);
        Assert.Equal(1, other.Ticks);
    }

    [Fact]
    public void Cancelling_removes_held_calls_and_a_resume_brings_nothing_back()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.Invoke(nameof(Counter.Tick), 0.2f);
        host.World.DelayedCalls.Pause(word);

        // Cancelling reaches held calls too, so the resume that follows finds nothing to restart
        // and the queue ends up empty.
        word.CancelInvoke(nameof(Counter.Tick));
        host.World.DelayedCalls.Resume(word);
        host.StepSeconds(1f);

        Assert.Equal(0, word.Ticks);
        Assert.Equal(0, host.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_call_held_by_an_earlier_call_of_the_same_pass_does_not_run_in_that_pass()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        holder.Target = word;
        // Both calls are due at 0.1, and this one is scheduled first, so it runs first and pauses
        // the Tick that was about to run. Swapping the two lines would let Tick run before the
        // hold.
        holder.Invoke(nameof(Holder.HoldTarget), 0.1f);
        word.Invoke(nameof(Counter.Tick), 0.1f);

        host.StepSeconds(1f);
        Assert.Equal(0, word.Ticks);
        host.World.DelayedCalls.Resume(word);
        // The delay was already used up when the call was held, so after the resume it runs within
        // these two frames instead of waiting another 0.1.
        host.Step(2);

        Assert.Equal(1, word.Ticks);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_after_a_resume()
    {
        using var host = new HeadlessHost(fixedDelta: 0.05f);
        var word = new SceneObject("Word").AddComponent<Counter>();
        host.Step();
        // The first run is at 0.25 and the next is due at 0.75. Pausing at 0.5 leaves 0.25 to go,
        // so the runs after the resume come 0.25 and then 0.25 + 0.5 = 0.75 seconds later.
        word.InvokeRepeating(nameof(Counter.Tick), 0.25f, 0.5f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, word.Ticks);

        host.World.DelayedCalls.Pause(word);
        host.StepSeconds(2f);
        float resumedAt = host.World.Clock.Time;
        host.World.DelayedCalls.Resume(word);
        host.StepUntil(() => word.Ticks == 3);

        Assert.Equal(resumedAt + 0.25f, word.TickTimes[1], 3);
        Assert.Equal(resumedAt + 0.75f, word.TickTimes[2], 3);
    }

    /// <summary>
    /// Serves as the target of the scheduled calls. Methods are looked up by name and need the
    /// Invokable attribute, so a new one without it would not be called.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks { get; private set; }

        public int Tocks { get; private set; }

        public List<float> TickTimes { get; } = [];

        public List<string> Calls { get; } = [];

        public bool NotByNameCalled { get; private set; }

        [Invokable]
        public void Tick()
        {
            Ticks++;
            // Takes the clock's time in the frame that runs the call, which may be later than the
            // due time when the frame is long.
            TickTimes.Add(World.Clock.Time);
            Calls.Add(nameof(Tick));
        }

        [Invokable]
        public void Tock()
        {
            Tocks++;
            Calls.Add(nameof(Tock));
        }

        [Invokable]
        public void StopTocks()
        {
            // Removes the Tocks still waiting, including those due later in the pass that is
            // running now.
            CancelInvoke(nameof(Tock));
            Calls.Add(nameof(StopTocks));
        }

        public void NotByName() => NotByNameCalled = true;
    }

    private sealed class Holder : Component
    {
        public Component? Target { get; set; }

        /// <summary>
        /// Target has to be set before the call falls due. The pause then happens from inside the
        /// running pass, which a test could not do from outside.
        /// </summary>
        [Invokable]
        public void HoldTarget() => World.DelayedCalls.Pause(Target!);
    }
}
