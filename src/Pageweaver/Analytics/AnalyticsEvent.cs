namespace Pageweaver.Analytics;

/// <summary>One analytics event as a client receives it: its name and its parameters in order.</summary>
/// <param name="Name">The event name, such as "IN_APP_TOUCH".</param>
/// <param name="Parameters">The named parameters, in the order they were sent.</param>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>What the event happened in (book, language, level, clock), kept beside its parameters; none when not known.</summary>
    public AnalyticsContext Context { get; init; } = AnalyticsContext.None;
}
