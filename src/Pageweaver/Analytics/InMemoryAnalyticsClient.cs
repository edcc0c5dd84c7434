namespace Pageweaver.Analytics;

/// <summary>Keeps every event it receives in memory, in order, with its context, so tests can read exactly what was sent.</summary>
public sealed class InMemoryAnalyticsClient : IAnalyticsEventClient
{
    private readonly List<AnalyticsEvent> events = [];

    /// <summary>Every event received so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        LogEvent(eventName, parameters, AnalyticsContext.None);

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters, AnalyticsContext context) =>
        events.Add(new AnalyticsEvent(eventName, parameters.ToArray()) { Context = context });

    /// <summary>Forgets every event received.</summary>
    public void Clear() => events.Clear();
}
