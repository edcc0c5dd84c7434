namespace Pageweaver.Analytics;

/// <summary>The analytics-event client: where the reader's usage events go.</summary>
public interface IAnalyticsEventClient
{
    /// <summary>Takes one event by name with its named parameters in order; failures are the client's own concern and never thrown.</summary>
    void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters);
}
