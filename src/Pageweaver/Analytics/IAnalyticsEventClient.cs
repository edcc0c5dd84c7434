namespace Pageweaver.Analytics;

/// <summary>The analytics-event client: where the reader's usage events go.</summary>
public interface IAnalyticsEventClient
{
    /// <summary>Takes one event by name with its named parameters in order; failures are the client's own concern and never thrown.</summary>
    void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>
    /// Takes one event with the context it happened in, which is kept beside the parameters and never among them; a
    /// client that keeps no context takes the event alone.
    /// </summary>
    void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters, AnalyticsContext context) => LogEvent(eventName, parameters);
}
