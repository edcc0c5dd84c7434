/*
 * Pins the pause between sync tries and the exact line the settings page shows about the usage
 * records. Both are computed from plain values, so no server or store is needed. Describe is given
 * a function that returns the UTC time unchanged, which keeps the expected lines free of the
 * machine's time zone.
 */
using Pageweaver.Analytics;
using Xunit;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageSyncTests
{
    /// <summary>
    /// Without failures the pause is 300 seconds. From the first failure it is 30 doubled each
    /// time: the sixth gives 30 × 32 = 960, the seventh would give 1920 and is cut to 1800. The row
    /// with 1000 checks that a huge count stays at the cap and does not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(1, 30)]
    [InlineData(2, 60)]
    [InlineData(3, 120)]
    [InlineData(6, 960)]
    [InlineData(7, 1800)]
    [InlineData(1000, 1800)]
    public void The_pause_between_tries_doubles_while_the_server_is_away_and_never_passes_half_an_hour(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), UsageSync.PauseAfter(failures));

    [Theory]
    [InlineData(null, 0L, "Usage records: kept on this tablet, no server is set.")]
    [InlineData("db:5432/study", 3L, "Usage records: not sent yet, 3 waiting.")]
    [InlineData("db:5432/study", 0L, "Usage records: last sent 2026-03-02 10:15, 0 waiting.")]
    public void The_settings_page_says_where_the_records_stand(string? server, long waiting, string line)
    {
        // The send time follows from the expected line: rows without "last sent" get null.
        DateTime? sent = line.Contains("last sent", StringComparison.Ordinal) ? new DateTime(2026, 3, 2, 10, 15, 0, DateTimeKind.Utc) : null;

        Assert.Equal(line, new UsageSyncStatus(server, sent, waiting).Describe(utc => utc));
    }

    /// <summary>
    /// A refusal takes the place of the last sent time, while the note on the link's protection
    /// still follows. Failure is set along with Refused, and its long text must not reach the page.
    /// </summary>
    [Theory]
    [InlineData(SyncProtection.Verified, null, "Usage records: last sent 2026-03-02 10:15, 2 waiting.")]
    [InlineData(SyncProtection.Loopback, null, "Usage records: last sent 2026-03-02 10:15, 2 waiting.")]
    [InlineData(SyncProtection.NotVerified, null, "Usage records: last sent 2026-03-02 10:15, 2 waiting, server not verified.")]
    [InlineData(SyncProtection.NotEncrypted, null, "Usage records: last sent 2026-03-02 10:15, 2 waiting, not encrypted.")]
    [InlineData(SyncProtection.Verified, "certificate not trusted", "Usage records: not sent (certificate not trusted), 2 waiting.")]
    [InlineData(SyncProtection.NotVerified, "password refused", "Usage records: not sent (password refused), 2 waiting, server not verified.")]
    public void The_settings_page_names_a_weakened_link_and_why_the_last_sync_was_refused(SyncProtection protection, string? refused, string line) =>
        Assert.Equal(line, new UsageSyncStatus("db:5432/study", new DateTime(2026, 3, 2, 10, 15, 0, DateTimeKind.Utc), 2) { Protection = protection, Refused = refused, Failure = refused is null ? null : "the whole reason, kept for the log" }.Describe(utc => utc));

    /// <summary>
    /// A failure hides the fork notice when both are set. The notice shows only the first eight
    /// characters of the new device id.
    /// </summary>
    [Theory]
    [InlineData("server not reached", null, "Usage records: last sent 2026-03-02 10:15, 2 waiting. Last try failed: server not reached.")]
    [InlineData(null, "6cd2727b-bb61-4053-a5d1-60d1a43c517b", "Usage records: last sent 2026-03-02 10:15, 2 waiting. History forked: now device 6cd2727b.")]
    [InlineData("server not reached", "6cd2727b-bb61-4053-a5d1-60d1a43c517b", "Usage records: last sent 2026-03-02 10:15, 2 waiting. Last try failed: server not reached.")]
    public void The_settings_page_says_why_the_last_try_failed_and_that_the_history_forked(string? failure, string? forkedAs, string line) =>
        Assert.Equal(line, new UsageSyncStatus("db:5432/study", new DateTime(2026, 3, 2, 10, 15, 0, DateTimeKind.Utc), 2) { Failure = failure, Forked = forkedAs }.Describe(utc => utc));
}
