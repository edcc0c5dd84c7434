namespace Pageweaver.Analytics;

/// <summary>What the teachers' settings page says of the usage records' trip to the server.</summary>
/// <param name="Server">The server as messages name it; null when no server is set.</param>
/// <param name="LastSuccessUtc">When the server last took the device's events; null when it never did.</param>
/// <param name="Waiting">The events the server did not hold at the last count.</param>
public sealed record UsageSyncStatus(string? Server, DateTime? LastSuccessUtc, long Waiting)
{
    /// <summary>The status before anything is known: no server.</summary>
    public static readonly UsageSyncStatus None = new(null, null, 0);

    /// <summary>Why the last try failed, in a few words ("server not reached"); null when it did not.</summary>
    public string? Failure { get; init; }

    /// <summary>The device id this tablet's events go as since the sync found its history forked; null when it found none.</summary>
    public string? Forked { get; init; }

    /// <summary>How the link to the server is protected; a weakened link is named on the line.</summary>
    public SyncProtection Protection { get; init; }

    /// <summary>Why the last try's link was refused, in a few words ("certificate not trusted"); null when it was not.</summary>
    public string? Refused { get; init; }

    /// <summary>The line the settings page shows, in local time.</summary>
    public string Describe(Func<DateTime, DateTime> toLocal)
    {
        if (Server is null)
        {
            return "Usage records: kept on this tablet, no server is set.";
        }

        var weakness = Protection switch
        {
            SyncProtection.NotEncrypted => ", not encrypted",
            SyncProtection.NotVerified => ", server not verified",
            _ => string.Empty,
        };
        var sent = Refused is not null ? $"not sent ({Refused})"
            : LastSuccessUtc is { } utc ? "last sent " + toLocal(utc).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            : "not sent yet";
        var line = $"Usage records: {sent}, {Waiting} waiting{weakness}.";
        // A refused link is said in its few words above; the log keeps the whole reason.
        if (Failure is not null && Refused is null)
        {
            line += $" Last try failed: {Failure}.";
        }
        else if (Forked is not null)
        {
            line += $" History forked: now device {Forked[..Math.Min(8, Forked.Length)]}.";
        }

        return line;
    }
}
