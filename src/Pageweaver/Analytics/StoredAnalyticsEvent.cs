namespace Pageweaver.Analytics;

/// <summary>An analytics event as the store on the device keeps it.</summary>
/// <param name="Sequence">The event's number in the store, rising from 1 in the order events were stored.</param>
/// <param name="SessionId">The id of the app start that stored the event.</param>
/// <param name="StoredUtc">The moment the event was stored, in UTC.</param>
/// <param name="Event">The event name and its parameters in order.</param>
public sealed record StoredAnalyticsEvent(long Sequence, string SessionId, DateTime StoredUtc, AnalyticsEvent Event);
