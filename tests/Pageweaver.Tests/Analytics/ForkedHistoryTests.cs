/*
 * Forks a tablet's data folder on disk, syncs the copies to a PostgreSQL database and compares
 * what each local store holds with the rows of usage_events. A test stores events with Store,
 * duplicates the SQLite files with CopyFolder, goes on storing in each copy and pushes them with
 * Sync; Labels and OnServer then read the two sides back. The minutes counter is shared by all
 * folders of a test, so a label is repeated only where a copy carried it along. The last two tests
 * check the naming of forked devices without a server.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.TestSupport;
using Xunit;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// Tablets whose histories forked (a backup restored, a disk image cloned, a data folder copied to another machine)
/// share a device id and the first seqs; every event of each history reaches the server once, the histories stay
/// apart under their own ids, and the fork is said in one line.
/// </summary>
public sealed class ForkedHistoryTests : IClassFixture<PostgresServer>, IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private readonly PostgresServer server;
    private readonly TempFolder work = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Counts the events stored in all folders together. It drives both the clock and the labels,
    /// so calls to Store must not run in parallel; Sync does not read it.
    /// </summary>
    private int minutes;

    public ForkedHistoryTests(PostgresServer server)
    {
        this.server = server;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        // Pooled SQLite connections keep their database files open, which can stop the folder from
        // being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        work.Dispose();
    }

    private string Folder(string name) => Path.Combine(work.Path, name);

    /// <summary>Stores touches on the tablet of <paramref name="folder"/>, each a minute after the last stored anywhere, as a child's day goes on.</summary>
    private void Store(string folder, int count)
    {
        using var client = new SqliteAnalyticsClient(folder, () => Start.AddMinutes(minutes).ToLocalTime());
        for (var i = 0; i < count; i++)
        {
            minutes++;
            // The label names the folder the event was first stored in and its minute: after
            // Text_first_1 to Text_first_8, the next event stored in second is Text_second_9. A
            // lost or doubled event therefore shows by its label alone.
            client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", i), String("LABEL", $"Text_{Path.GetFileName(folder)}_{minutes}")]);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // The pools are emptied so that no idle connection has the database open while its files
        // are copied. Files directly in the folder are copied, subfolders are not.
        SqliteConnection.ClearAllPools();
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    /// <summary>
    /// With 3 events to a batch, a fork after 5 shared events falls inside the batch of events 4 to
    /// 6 and not between two batches, counted from the first event.
    /// </summary>
    private static SyncOutcome Sync(string folder, NpgsqlConnectionStringBuilder target) =>
        ServerSync.Run(folder, target, () => Start.AddDays(1), batchSize: 3);

    /// <summary>Every event's label of the tablet, as the server must hold them: the tablet's own export.</summary>
    private static List<string> Labels(string folder) =>
        AnalyticsStore.ReadAll(folder)!.Select(e => e.Event.Parameters.Single(p => p.Name == "LABEL").StringValue!).ToList();

    private static List<(string Device, string? Name, string Label)> OnServer(NpgsqlConnectionStringBuilder target)
    {
        using var connection = new NpgsqlConnection(target.ConnectionString);
        connection.Open();
        // The order by seq matters to the callers: GroupBy keeps it within a device, and
        // SequenceEqual then compares it with the tablet's own order.
        using var command = new NpgsqlCommand("SELECT device_id::text, device_name, params ->> 'LABEL' FROM usage_events ORDER BY device_id, seq", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string?, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2)));
        }

        return rows;
    }

    /// <summary>
    /// In each situation the two histories share five events and then part. The first syncs before
    /// the second does, so the server already holds other events at the seqs the second has used
    /// again from 6 on.
    /// </summary>
    [SkippableTheory]
    [InlineData("a backup restored")]
    [InlineData("a disk image cloned")]
    [InlineData("a data folder copied to another machine")]
    public void Forked_histories_reach_the_server_whole_and_apart_under_their_own_ids(string situation)
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var first = Folder("first");
        var second = Folder("second");
        // The name is given before the copy, so both histories start with it and the second has to
        // be told apart by a suffix.
        Assert.True(AnalyticsStore.NameDevice(first, "Room 4 tablet 2"));
        Store(first, 5);
        switch (situation)
        {
            case "a backup restored":
                // The tablet is backed up, goes on and syncs, and is then restored from the backup and read on.
                CopyFolder(first, second);
                Store(first, 3);
                Assert.True(Sync(first, target).Succeeded);
                // From here on, events 6 to 8 of the first history exist on the server only.
                Directory.Delete(first, recursive: true);
                Store(second, 4);
                break;
            case "a disk image cloned":
                CopyFolder(first, second);
                Store(first, 3);
                Assert.True(Sync(first, target).Succeeded);
                Store(second, 2);
                break;
            default:
                CopyFolder(first, second);
                // A changed machine in the copy makes the folder look moved. This case is told by
                // a log warning of its own, and outcome.Forked stays null.
                ServerQuery.OnDevice(second, "UPDATE device SET machine = 'the machine it was made on'");
                Store(first, 3);
                Assert.True(Sync(first, target).Succeeded);
                Store(second, 2);
                break;
        }

        var outcome = Sync(second, target);
        // Where the first tablet still exists it reads on and syncs again, to check that the
        // second one's sync left its history usable.
        if (Directory.Exists(first))
        {
            Store(first, 1);
            Assert.True(Sync(first, target).Succeeded);
        }

        Assert.True(outcome.Succeeded, outcome.Failure);
        var held = OnServer(target);
        var devices = held.GroupBy(r => r.Device).ToDictionary(g => g.Key, g => g.Select(r => r.Label).ToList());
        Assert.Equal(2, devices.Count);
        var secondLabels = Labels(second);
        if (situation == "a backup restored")
        {
            // The events the restored tablet lost stay on the server, and all of the new ones reach it.
            Assert.Equal(8 + 4, held.Count);
            Assert.All(secondLabels, l => Assert.Contains(l, held.Select(r => r.Label)));
        }
        else
        {
            // The five shared events are held once: the first store has 5 + 3 + 1 = 9 events and
            // the second 5 + 2 = 7, which makes 9 + 7 - 5 = 11 rows.
            Assert.Equal(Labels(first).Count + secondLabels.Count - 5, held.Count);
            Assert.Contains(devices.Values, labels => labels.SequenceEqual(Labels(first)));
            // The shared five are held under the first tablet's id, so the second id has only what
            // was stored after the copy.
            Assert.Contains(devices.Values, labels => labels.SequenceEqual(secondLabels.Skip(5)));
        }

        // No two events share a label, so an equal distinct count means that none was taken twice.
        Assert.Equal(held.Count, held.Select(r => r.Label).Distinct().Count());
        Assert.Contains(held, r => r.Name == "Room 4 tablet 2 (2)");
        Assert.Contains(held, r => r.Name == "Room 4 tablet 2");
        var forked = AnalyticsStore.ReadAll(second)!;
        Assert.Equal(2, forked.Select(e => e.Event.Context.DeviceId).Distinct().Count());
        if (situation == "a data folder copied to another machine")
        {
            Assert.Null(outcome.Forked);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("This data folder was made on another machine", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains("on differ from the server's copy of this tablet", outcome.Forked, StringComparison.Ordinal);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("differ from the server's copy", StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void Clones_of_one_disk_image_syncing_at_once_stay_apart_and_lose_nothing()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var image = Folder("image");
        Store(image, 4);
        var clones = Enumerable.Range(0, 4).Select(i => Folder("clone" + i)).ToArray();
        foreach (var clone in clones)
        {
            CopyFolder(image, clone);
            Store(clone, 6);
        }

        // The events are all stored before this point, because Store changes the shared counter.
        // The outcomes may come back in any order, which the check of all of them allows for.
        var outcomes = clones.AsParallel().WithDegreeOfParallelism(clones.Length).Select(c => Sync(c, target)).ToArray();

        Assert.All(outcomes, o => Assert.True(o.Succeeded, o.Failure));
        var held = OnServer(target);
        // The image's 4 events count once and each of the 4 clones adds 6 of its own: 4 + 24 = 28
        // rows.
        Assert.Equal(4 + (clones.Length * 6), held.Count);
        Assert.Equal(held.Count, held.Select(r => r.Label).Distinct().Count());
        Assert.All(clones, c => Assert.All(Labels(c), l => Assert.Contains(l, held.Select(r => r.Label))));
        Assert.Equal(clones.Length, held.Select(r => r.Device).Distinct().Count());
    }

    [SkippableFact]
    public void A_tablet_that_agrees_with_the_server_is_not_taken_for_a_fork_however_often_it_syncs()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = new NpgsqlConnectionStringBuilder(server.NewDatabase());
        var folder = Folder("one");
        // The rounds store 2, 3, 4 and 5 events, so each sync after the first meets a server that
        // already holds the earlier part of the same history.
        for (var round = 0; round < 4; round++)
        {
            Store(folder, 2 + round);
            Assert.True(Sync(folder, target).Succeeded);
        }

        Assert.Single(OnServer(target).Select(r => r.Device).Distinct());
        Assert.Equal(Labels(folder), OnServer(target).Select(r => r.Label));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A number in brackets at the end is counted up, whether a fork put it there or the name was
    /// given that way; a name without one gets (2), and a missing name stays missing.
    /// </summary>
    [Theory]
    [InlineData("Room 4", "Room 4 (2)")]
    [InlineData("Room 4 (2)", "Room 4 (3)")]
    [InlineData("Room (4)", "Room (5)")]
    [InlineData(null, null)]
    public void A_forked_device_keeps_its_name_with_the_next_suffix(string? name, string? suffixed)
    {
        Assert.Equal(suffixed, DeviceHistory.Suffixed(name));
    }

    [Fact]
    public void A_forked_name_stays_within_the_longest_name()
    {
        // Adding " (2)" to 200 characters would make 204, so the name itself has to be cut to 196
        // to end at 200 with the suffix whole.
        var suffixed = DeviceHistory.Suffixed(new string('x', 200));

        Assert.Equal(200, suffixed!.Length);
        Assert.EndsWith("x (2)", suffixed, StringComparison.Ordinal);
    }
}
