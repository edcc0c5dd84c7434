using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>
/// A stopwatch used to time a shelf visit: it keeps the local date and time it started, for the visit's entry time, and
/// measures the elapsed time on the world's game clock, which only goes forward, so a clock set back or forward during
/// the visit never makes it negative or inflated.
/// </summary>
public sealed class DateTimeTimer
{
    private DateTime m_startTimeValue;
    private double m_startSeconds;

    /// <summary>Stores the current local date and time and returns this timer, so making and starting read as one expression.</summary>
    public DateTimeTimer Start()
    {
        var clock = World.Current.Clock;
        m_startTimeValue = clock.LocalNow;
        m_startSeconds = clock.TimeAsDouble;
        return this;
    }

    /// <summary>The local date and time <see cref="Start"/> stored; the zero date until it is called.</summary>
    public DateTime GetStartTime() => m_startTimeValue;

    /// <summary>The game time since <see cref="Start"/> (since the world's first frame when never started); never negative.</summary>
    public TimeSpan GetElapsedTime() => TimeSpan.FromSeconds(World.Current.Clock.TimeAsDouble - m_startSeconds);
}
