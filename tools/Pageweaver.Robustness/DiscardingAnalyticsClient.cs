using Pageweaver.Analytics;

namespace Pageweaver.Robustness;

/// <summary>Takes usage events and keeps only their count, so a long session's memory shows the reader's own use, not a recorder's.</summary>
public sealed class DiscardingAnalyticsClient : IAnalyticsEventClient
{
    /// <summary>Events taken so far.</summary>
    public long Count { get; private set; }

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => Count++;
}
