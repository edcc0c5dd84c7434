namespace Pageweaver.Analytics;

/// <summary>An event taken by the durable store and waiting for its thread: the name, a copy of its parameters and its dated context.</summary>
/// <param name="Name">The event's name.</param>
/// <param name="Parameters">The event's parameters, copied when it was taken.</param>
/// <param name="Context">The event's context, with the moment it happened.</param>
internal sealed record QueuedAnalyticsEvent(string Name, AnalyticsParameter[] Parameters, AnalyticsContext Context);
