/*
 * Fills many tablet data folders with headless reading sessions, then syncs them into one
 * PostgreSQL database in three passes. The first pass kills some of the syncs, the second runs
 * each tablet's sync to its end, and the third must find nothing left to send. DeviceHolds and
 * ServerHolds read the two sides as ordered sequence numbers per device, so a lost or repeated
 * event shows up as a difference between lists. The tablets list is filled before the parallel
 * work starts, and Dispose goes through it afterwards.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A classroom on one machine: two hundred tablets, each its own data folder filled by a headless reading session,
/// sync at once into one PostgreSQL server; a third of the syncs are killed (SIGKILL) at random moments and run
/// again. The server must end with exactly every tablet's events, each once, and a further sync must change nothing.
/// </summary>
public sealed class ClassroomSyncTests : IClassFixture<PostgresServer>, IDisposable
{
    private const int Tablets = 200;

    private readonly PostgresServer server;
    private readonly List<DesktopProcess> tablets = [];

    public ClassroomSyncTests(PostgresServer server) => this.server = server;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var tablet in tablets)
        {
            tablet.Dispose();
        }
    }

    [SkippableFact]
    public void Two_hundred_tablets_some_killed_mid_sync_end_with_exactly_their_events_on_the_server_once()
    {
        Skip.If(server.Unavailable is not null, server.Unavailable);
        var target = server.NewDatabase();
        var script = Path.Combine(Path.GetTempPath(), "pageweaver-classroom-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "wait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Page_Right_Arrow\nwait 0.5\ntap Button_Page_Left_Arrow\nwait 0.5\ntap Button_Home\nwait 1\nquit\n");
        try
        {
            for (var i = 0; i < Tablets; i++)
            {
                // Added one by one because List is not safe for parallel adds; once listed, a
                // tablet is disposed even if a later step fails.
                tablets.Add(new DesktopProcess());
            }

            // The remainder spreads the tablets over books 0 to 3, so tablet 6 opens book 2.
            Parallel.ForEach(tablets, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, (tablet, _, i) =>
                Assert.Equal(0, tablet.RunHeadless("--open-book", (i % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), "--language", "english", "--level", "1", "--script", script, "--log-level", "error").ExitCode));

            // The fixed seed picks the same tablets and delays in each run; how far a sync has got
            // when its delay ends still varies.
            var random = new Random(7);
            // About one tablet in three gets a delay of 50 to 899 milliseconds; -1 lets the sync
            // finish. The values are drawn before the parallel loop because a seeded Random is not
            // thread-safe.
            var killAfter = tablets.Select(_ => random.Next(3) == 0 ? random.Next(50, 900) : -1).ToArray();
            Parallel.For(0, Tablets, new ParallelOptions { MaxDegreeOfParallelism = 64 }, i =>
            {
                using var sync = DesktopProcess.LaunchCommand(SyncArguments(tablets[i], target));
                // WaitForExit returns false when the delay runs out with the process still
                // running, so a sync that finished earlier is not killed. Exit codes are ignored
                // in this pass.
                if (killAfter[i] >= 0 && !sync.WaitForExit(killAfter[i]))
                {
                    sync.Kill();
                }

                sync.WaitForExit();
            });

            Parallel.ForEach(tablets, new ParallelOptions { MaxDegreeOfParallelism = 64 }, tablet =>
                Assert.Equal(0, tablet.RunCommand(SyncArguments(tablet, target)).ExitCode));
            var afterSync = ServerHolds(target);
            // ToList makes the lazy query run here, so the third pass is complete before the
            // server is read again below.
            var again = tablets.AsParallel().WithDegreeOfParallelism(32).Select(t => t.RunCommand(SyncArguments(t, target))).ToList();

            Assert.True(killAfter.Count(k => k >= 0) >= Tablets / 5);
            foreach (var tablet in tablets)
            {
                var (device, sequences) = DeviceHolds(tablet.DataDir);
                // Without this check a tablet with no events would match a device missing from the
                // server, which is read as an empty list.
                Assert.NotEmpty(sequences);
                Assert.Equal(sequences, afterSync.GetValueOrDefault(device) ?? []);
            }

            // The loop above looks up known devices only; this count also rules out extra devices
            // on the server and two tablets sharing one id.
            Assert.Equal(Tablets, afterSync.Count);
            Assert.All(again, r => Assert.StartsWith("Sent 0 events to ", r.Output, StringComparison.Ordinal));
            Assert.Equal(afterSync.Values.Sum(s => s.Count), ServerHolds(target).Values.Sum(s => s.Count));
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Batches of two split a session's events over several sends, five events into three for
    /// example, so a kill can land between batches.
    /// </summary>
    private static string[] SyncArguments(DesktopProcess tablet, string target) =>
        ["analytics", "sync", "--data-dir", tablet.DataDir, "--to", target, "--batch-size", "2"];

    private static (string Device, List<long> Sequences) DeviceHolds(string dataDir)
    {
        // Read-only mode makes a missing database an error; the default mode would create an empty
        // one.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "analytics.db")};Mode=ReadOnly;Pooling=false");
        connection.Open();
        using var device = connection.CreateCommand();
        device.CommandText = "SELECT id FROM device";
        var id = (string)device.ExecuteScalar()!;
        using var events = connection.CreateCommand();
        events.CommandText = "SELECT seq FROM events ORDER BY seq";
        using var reader = events.ExecuteReader();
        var sequences = new List<long>();
        while (reader.Read())
        {
            sequences.Add(reader.GetInt64(0));
        }

        return (id, sequences);
    }

    private static Dictionary<string, List<long>> ServerHolds(string target)
    {
        using var connection = new NpgsqlConnection(target);
        connection.Open();
        // The cast to text lets GetString read the id and lets it match the tablet's id by ordinal
        // comparison. Ordering by seq makes each list comparable with the one from DeviceHolds.
        using var command = new NpgsqlCommand("SELECT device_id::text, seq FROM usage_events ORDER BY device_id, seq", connection);
        using var reader = command.ExecuteReader();
        var held = new Dictionary<string, List<long>>(StringComparer.Ordinal);
        while (reader.Read())
        {
            var device = reader.GetString(0);
            if (!held.TryGetValue(device, out var sequences))
            {
                held[device] = sequences = [];
            }

            sequences.Add(reader.GetInt64(1));
        }

        return held;
    }
}
