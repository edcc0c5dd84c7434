/*
 * Checks DateTimeTimer against the clock of a headless host: its start time, its elapsed time and
 * what it gives when never started. The timer is handed no clock, so the host field must exist
 * before a test starts one; xUnit builds a fresh instance, and so a fresh host, for each test.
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
        // Moves the clock off the epoch first, so a timer that merely stored the epoch would fail.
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
    public void A_timer_never_started_measures_from_the_zero_date()
    {
        var timer = new DateTimeTimer();

        // An unset DateTime has zero ticks, so the elapsed ticks equal those of the current local
        // time.
        Assert.Equal(0, timer.GetStartTime().Ticks);
        Assert.Equal(host.World.Clock.LocalNow.Ticks, timer.GetElapsedTime().Ticks);
    }
}
