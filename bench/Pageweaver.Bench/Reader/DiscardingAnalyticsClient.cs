using Pageweaver.Analytics;

namespace Pageweaver.Bench.Reader;

/// <summary>An analytics client that drops every event, so the reader's own work is measured without the store's disk writes.</summary>
public sealed class DiscardingAnalyticsClient : IAnalyticsEventClient
{
    /// <summary>Drops the event.</summary>
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
    }
}
