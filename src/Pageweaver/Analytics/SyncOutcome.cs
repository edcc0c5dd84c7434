namespace Pageweaver.Analytics;

/// <summary>What one sync of a data folder did.</summary>
/// <param name="Succeeded">True when every event stored when the sync began is on the server.</param>
/// <param name="Sent">The events the server took in this run.</param>
/// <param name="Waiting">The events of the device the server does not hold yet.</param>
/// <param name="Failure">Why the sync stopped early; null when it succeeded.</param>
public sealed record SyncOutcome(bool Succeeded, long Sent, long Waiting, string? Failure)
{
    /// <summary>What the sync found of a forked history and the device id it sends it as; null when it found none.</summary>
    public string? Forked { get; init; }

    /// <summary>Why the sync failed in a few words, for the settings page's sync line; null when it did not fail with a fault.</summary>
    public string? Brief { get; init; }

    /// <summary>The device id a forked history's events are now sent as; null when no fork was found.</summary>
    public string? ForkedAs { get; init; }

    /// <summary>When the link was refused or the server cannot take the events, why in a few words ("certificate not trusted"); null otherwise.</summary>
    public string? Refused { get; init; }
}
