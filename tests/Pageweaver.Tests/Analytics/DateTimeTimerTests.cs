/*
 * Pins down DateTimeTimer, which takes its start date from the local clock but measures elapsed
 * time on the host's game clock. Each test advances a HeadlessHost and compares the timer with
 * that host's clock.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;

namespace Pageweaver.Tests.Analytics;

public sealed class DateTimeTimerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Start_returns_the_timer_and_stores_the_local_time()
    {
        // Moves the clock off zero, so a start time stuck at the epoch would fail.
        host.Step(61);
        var timer = new DateTimeTimer();

        Assert.Same(timer, timer.Start());
        Assert.Equal(GameClock.HeadlessEpoch.AddSeconds(host.World.Clock.TimeAsDouble), timer.GetStartTime());
    }

    [Fact]
    public void Elapsed_time_follows_the_clock_from_the_start()
    {
        var timer = new DateTimeTimer().Start();
        host.StepSeconds(2.5f);

        Assert.Equal(host.World.Clock.TimeAsDouble, timer.GetElapsedTime().TotalSeconds, 6);
    }

    [Fact]
    public void A_timer_never_started_has_the_zero_date_and_measures_from_the_first_frame()
    {
        host.StepSeconds(1.5f);
        var timer = new DateTimeTimer();

        // An unstarted timer has tick 0 as its date, and its elapsed time counts from clock time
        // zero.
        Assert.Equal(0, timer.GetStartTime().Ticks);
        Assert.Equal(host.World.Clock.TimeAsDouble, timer.GetElapsedTime().TotalSeconds, 6);
    }

    [Theory]
    [InlineData(-3600)]
    [InlineData(3600)]
    [InlineData(-86400)]
    public void A_local_clock_changed_during_the_timing_moves_the_start_time_never_the_elapsed_time(int jumpSeconds)
    {
        var jump = 0;
        using var jumping = new HeadlessHost(localClock: () => GameClock.HeadlessEpoch.AddSeconds(jump));
        var timer = new DateTimeTimer().Start();
        jumping.StepSeconds(2f);
        // The host's clock delegate captures this variable, so assigning it shifts the local time
        // in mid-run, for example back one day with -86400.
        jump = jumpSeconds;
        jumping.StepSeconds(1f);

        Assert.Equal(GameClock.HeadlessEpoch, timer.GetStartTime());
        Assert.Equal(jumping.World.Clock.TimeAsDouble, timer.GetElapsedTime().TotalSeconds, 6);
    }
}
