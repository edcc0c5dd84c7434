namespace Pageweaver.Analytics;

/// <summary>What the teachers' settings page says of the usage records' trip to the server.</summary>
/// <param name="Server">The server as messages name it; null when no server is set.</param>
/// <param name="LastSuccessUtc">When the server last took the device's events; null when it never did.</param>
/// <param name="Waiting">The events the server did not hold at the last count.</param>
public sealed record UsageSyncStatus(string? Server, DateTime? LastSuccessUtc, long Waiting)
{
    /// <summary>The status before anything is known: no server.</summary>
    public static readonly UsageSyncStatus None = new(null, null, 0);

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
        return $"Usage records: {sent}, {Waiting} waiting.";
    }
}
