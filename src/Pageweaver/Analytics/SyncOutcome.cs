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

    /// <summary>When the link was refused or the server cannot take the events, why in a few words ("certificate not trusted"); null otherwise.</summary>
    public string? Refused { get; init; }
}
