using Pageweaver.Platform.Scene;

namespace Pageweaver.Analytics;

/// <summary>A stopwatch on the local clock, used to time a shelf visit.</summary>
public sealed class DateTimeTimer
{
    private DateTime m_startTimeValue;

    /// <summary>Stores the current local date and time and returns this timer, so making and starting read as one expression.</summary>
    public DateTimeTimer Start()
    {
        m_startTimeValue = World.Current.Clock.LocalNow;
        return this;
    }

    /// <summary>The local date and time <see cref="Start"/> stored; the zero date until it is called.</summary>
    public DateTime GetStartTime() => m_startTimeValue;

    /// <summary>The local date and time now minus the stored one; negative when the clock was set back.</summary>
    public TimeSpan GetElapsedTime() => World.Current.Clock.LocalNow - m_startTimeValue;
}
