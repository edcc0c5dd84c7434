namespace Pageweaver.Analytics;

/// <summary>What the teachers' settings page says of the usage records' trip to the server.</summary>
/// <param name="Server">The server as messages name it; null when no server is set.</param>
/// <param name="LastSuccessUtc">When the server last took the device's events; null when it never did.</param>
/// <param name="Waiting">The events the server did not hold at the last count.</param>
public sealed record UsageSyncStatus(string? Server, DateTime? LastSuccessUtc, long Waiting)
{
    /// <summary>The status before anything is known: no server.</summary>
    public static readonly UsageSyncStatus None = new(null, null, 0);

    /// <summary>Why the last try failed, in a few words; null when it did not.</summary>
    public string? Failure { get; init; }

    /// <summary>What the sync found of a forked history (the device id its events now go as); null when it found none.</summary>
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
            line += $" Last try failed: {Brief(Failure)}.";
        }

        if (Forked is not null)
        {
            line += " History forked: see the log.";
        }

        return line;
    }

    /// <summary>A failure's reason cut to what fits the settings page's line; the log keeps it whole.</summary>
    private static string Brief(string reason)
    {
        const int longest = 60;
        return reason.Length <= longest ? reason : reason[..(longest - 1)].TrimEnd() + "\u2026";
    }
}
