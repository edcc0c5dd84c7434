using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tests.Runtime;

public sealed class DelayedCallTests
{
    [Fact]
    public void ADelayOfZeroRunsInTheFramePassNotDuringTheCall()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();

        word.Invoke(nameof(Counter.Tick), 0f);
        Assert.Equal(0, word.Ticks);

        host.Step();
        Assert.Equal(1, word.Ticks);
    }

    [Theory]
    [InlineData(0.3f, 19)]
    [InlineData(0.5f, 31)]
    [InlineData(1f, 61)]
    public void ACallRunsInTheFirstFrameAtOrAfterItsDueTime(float delay, int frame)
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
    public void CancelRemovesEveryPendingCallOfThatNameOnly()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.Invoke(nameof(Counter.Tick), 0.1f);
        word.Invoke(nameof(Counter.Tick), 0.2f);
        word.Invoke(nameof(Counter.Tock), 0.2f);

        word.CancelInvoke(nameof(Counter.Tick));
        Assert.False(word.IsInvoking(nameof(Counter.Tick)));
        Assert.True(word.IsInvoking(nameof(Counter.Tock)));
        host.StepSeconds(1);

        Assert.Equal(0, word.Ticks);
        Assert.Equal(1, word.Tocks);
    }

    [Fact]
    public void RepeatingCallsRunAtTheirRateUntilCancelledAndDieWithTheComponent()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.25f);

        host.StepSeconds(1.01f);
        Assert.Equal(3, word.Ticks);

        host.World.DestroyImmediate(word.SceneObject);
        host.StepSeconds(1);
        Assert.Equal(3, word.Ticks);
        Assert.Equal(0, host.World.DelayedCalls.PendingCount);
    }

    [Fact]
    public void CallsDueInOnePassRunByDueTimeThenScheduleOrderAndACallCancelledEarlierInThePassDoesNotRun()
    {
        using var host = new HeadlessHost();
        host.Step();
        var word = new SceneObject("Word").AddComponent<Counter>();
        word.Invoke(nameof(Counter.Tock), 0.3f);
        word.Invoke(nameof(Counter.Tick), 0.2f);
        word.Invoke(nameof(Counter.StopTocks), 0.1f);
        word.Invoke(nameof(Counter.Tock), 0.4f);
        word.InvokeRepeating(nameof(Counter.Tick), 0.2f, 0.05f);

        // One long frame makes every call due in the same pass.
        host.World.Step(0.5);

        Assert.Equal([nameof(Counter.StopTocks), nameof(Counter.Tick), nameof(Counter.Tick)], word.Calls);
        Assert.Equal(0, word.Tocks);
        Assert.True(word.IsInvoking(nameof(Counter.Tick)));

        // The repeating call moved on by its rate from its own due time, not from the long frame's end.
        host.Step();
        Assert.Equal(3, word.Ticks);
    }

    [Fact]
    public void OnlyOperationsMarkedInvokableCanBeCalledByName()
    {
        using var host = new HeadlessHost();
        var word = new SceneObject("Word").AddComponent<Counter>();

        word.Invoke(nameof(Counter.NotByName), 0f);
        host.Step();

        Assert.False(word.NotByNameCalled);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Counter has no operation NotByName that can be called by name."));
    }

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
            CancelInvoke(nameof(Tock));
            Calls.Add(nameof(StopTocks));
        }

        public void NotByName() => NotByNameCalled = true;
    }
}
