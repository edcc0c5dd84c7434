namespace Pageweaver.Analytics;

/// <summary>Keeps every event it receives in memory, in order, so tests can read exactly what was sent.</summary>
public sealed class InMemoryAnalyticsClient : IAnalyticsEventClient
{
    private readonly List<AnalyticsEvent> events = [];

    /// <summary>Every event received so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        events.Add(new AnalyticsEvent(eventName, parameters.ToArray()));

    /// <summary>Forgets every event received.</summary>
    public void Clear() => events.Clear();
}
