/*
 * Runs tablets' SQLite stores against a PostgreSQL server to check that AnalyticsForget removes
 * the right records and that ServerSync does not bring them back. Store fills a folder that stands
 * for one tablet with one event per day, Sync sends that folder to the server, and LabelsOnServer
 * reads back what the server holds. The server is shared through the class fixture, but each case
 * asks it for a new database, so counts do not mix. Cases are skipped when no server is available.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>Records removed with forget, on the server or on the tablet, are gone, and no later sync sends them again.</summary>
public sealed class ForgetTests : IClassFixture<PostgresServer>, IDisposable
{
    /// <summary>
    /// An event lies on each whole day from here, so a cut-off of Start plus a number of days falls
    /// exactly on an event's time.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private readonly PostgresServer server;
    private readonly TempFolder work = new();
    private readonly MemoryLogSink log = new();

    public ForgetTests(PostgresServer server)
    {
        this.server = server;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Pooled connections keep the database files open after they are closed, and some systems
        // refuse to delete an open file. The pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        work.Dispose();
    }

    private string Tablet(string name) => Path.Combine(work.Path, name);

    /// <summary>Stores one touch a day from <paramref name="firstDay"/> on, each dated by the tablet's clock on that day.</summary>
    private static void Store(string folder, int firstDay, int days)
    {
        // A new client is opened for each day, as if the app were started daily. The date is a
        // variable of the loop body, so each client's clock keeps its own day.
        for (var day = firstDay; day < firstDay + days; day++)
        {
            var when = Start.AddDays(day);
            using var client = new SqliteAnalyticsClient(folder, () => when.ToLocalTime());
            client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), String("LABEL", $"Text_day{day}")]);
        }
    }

    /// <summary>
    /// The sync runs 30 days after the start, later than any event stored here.
    /// </summary>
    private static SyncOutcome Sync(string folder, NpgsqlConnectionStringBuilder target) => ServerSync.Run(folder, target, () => Start.AddDays(30));

    /// <summary>
    /// Needs at least one stored record, since the id is read from the first row. Call it before
    /// forgetting a device on its tablet.
    /// </summary>
    private static string DeviceId(string folder) => AnalyticsStore.ReadAll(folder)![0].Event.Context.DeviceId!;

    /// <summary>
    /// Without a device, the labels of all tablets in the database are returned.
    /// </summary>
    private static List<string> LabelsOnServer(NpgsqlConnectionStringBuilder target, string? device = null) =>
        ServerQuery.Held(target).Where(r => device is null || r.Device == device).Select(r => System.Text.Json.JsonDocument.Parse(r.Params).RootElement.GetProperty("LABEL").GetString()!).ToList();

    [SkippableTheory]
    [InlineData("a device, on the server")]
    [InlineData("the days before a date, on the server")]
    public void Records_forgotten_on_the_server_are_never_sent_again_and_later_ones_are(string situation)
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var (leaving, staying) = (Tablet("leaving"), Tablet("staying"));
        Store(leaving, 0, 4);
        Store(staying, 0, 4);
        Assert.True(Sync(leaving, target).Succeeded);
        Assert.True(Sync(staying, target).Succeeded);
        var leavingId = DeviceId(leaving);

        // The argument's type picks the overload: a Guid removes one device, a DateTime removes
        // what is older, on every device.
        var removed = situation == "a device, on the server"
            ? AnalyticsForget.OnServer(target, Guid.Parse(leavingId))
            : AnalyticsForget.OnServer(target, Start.AddDays(2));
        // With its acknowledgements deleted, the tablet no longer knows what it has sent. If
        // nothing is sent again after that, it is the server's side that holds the forgotten
        // records back.
        ServerQuery.OnDevice(leaving, "DELETE FROM sync_acks");
        ServerQuery.OnDevice(staying, "DELETE FROM sync_acks");
        var again = Sync(leaving, target);
        Store(leaving, 4, 1);
        var later = Sync(leaving, target);
        Assert.True(Sync(staying, target).Succeeded);

        Assert.True(again.Succeeded, again.Failure);
        Assert.Equal(0, again.Sent);
        Assert.Equal(1, later.Sent);
        if (situation == "a device, on the server")
        {
            // The four records of the leaving tablet are removed. Its new fifth one is accepted
            // all the same, which with the four of the other tablet makes 5.
            Assert.Equal(4, removed);
            Assert.Equal(["Text_day4"], LabelsOnServer(target, leavingId));
            Assert.Equal(5, LabelsOnServer(target).Count);
        }
        else
        {
            // Days 0 and 1 of both tablets make 4. The cut-off itself is not included: day 2 lies
            // exactly on it and stays.
            Assert.Equal(4, removed);
            Assert.Equal(["Text_day2", "Text_day3", "Text_day4"], LabelsOnServer(target, leavingId));
            Assert.DoesNotContain("Text_day1", LabelsOnServer(target));
        }
    }

    [SkippableTheory]
    [InlineData("a device, on the tablet")]
    [InlineData("the days before a date, on the tablet")]
    public void Records_forgotten_on_the_tablet_are_gone_from_its_file_and_never_sent(string situation)
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var tablet = Tablet("tablet");
        Store(tablet, 0, 4);

        // The device's id is read before the call, while its rows still exist.
        var removed = situation == "a device, on the tablet"
            ? AnalyticsForget.OnDevice(tablet, Guid.Parse(DeviceId(tablet)))
            : AnalyticsForget.OnDevice(tablet, Start.AddDays(2));
        SqliteConnection.ClearAllPools();
        var outcome = Sync(tablet, target);

        Assert.True(outcome.Succeeded, outcome.Failure);
        var kept = situation == "a device, on the tablet" ? Array.Empty<string>() : ["Text_day2", "Text_day3"];
        // Forgetting the device keeps nothing and removes 4; forgetting by date keeps days 2 and 3
        // and removes 2.
        Assert.Equal(4 - kept.Length, removed);
        Assert.Equal(kept, AnalyticsStore.ReadAll(tablet)!.Select(e => e.Event.Parameters[1].StringValue));
        Assert.Equal(kept, LabelsOnServer(target));
        // Side files such as the write-ahead log begin with the same name and are searched too,
        // because SQLite can leave deleted text in unused pages or in that log.
        var bytes = Directory.GetFiles(tablet).Where(f => Path.GetFileName(f).StartsWith(AnalyticsStore.FileName, StringComparison.Ordinal)).SelectMany(File.ReadAllBytes).ToArray();
        // Without this, finding no files at all would let the next check pass. Day 1 is searched
        // for because it is among the removed records in both cases.
        Assert.True(bytes.Length > 0);
        Assert.DoesNotContain("Text_day1", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }
}
