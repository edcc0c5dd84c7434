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

    /// <summary>The line the settings page shows, in local time.</summary>
    public string Describe(Func<DateTime, DateTime> toLocal)
    {
        if (Server is null)
        {
            return "Usage records: kept on this tablet, no server is set.";
        }

        var sent = LastSuccessUtc is { } utc
            ? "last sent " + toLocal(utc).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            : "not sent yet";
        var line = $"Usage records: {sent}, {Waiting} waiting.";
        if (Failure is not null)
        {
            line += $" Last try failed: {Failure}.";
        }

        if (Forked is not null)
        {
            line += $" This tablet's {Forked}.";
        }

        return line;
    }
}
