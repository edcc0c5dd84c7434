/*
 * Runs one round for each device count and prints a table row for it. Run has Fill write a single
 * template store, clones it for each device with Copy, then times SyncAll and CopyAll, each
 * against a database of its own from NewDatabase. Both timings go through AtOnce, so their wall
 * times are taken the same way and can be divided. Order matters: the template is finished before
 * it is cloned, the clones exist before the clock starts, and latencies are sorted before
 * Percentile reads them.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Pageweaver.Analytics;
using Pageweaver.TestSupport;
using static Pageweaver.Analytics.AnalyticsParameter;

namespace Pageweaver.Bench;

/// <summary>
/// A classroom's tablets syncing at once into one PostgreSQL server: for 1, 10, 100 and 200 devices, each with its own
/// data folder of the same events, the events ingested per second and each sync's latency, beside a bare binary COPY of
/// the same rows by as many connections in the same run, the limit a sync can approach.
/// </summary>
public static class ClassroomSyncBenchmark
{
    private static readonly int[] DeviceCounts = [1, 10, 100, 200];

    /// <summary>Runs the measurement; "--events N" sets each device's events (default 2,000), "--server CONNECTION" uses a running server instead of a throwaway cluster.</summary>
    public static void Run(string[] args)
    {
        var events = 2000;
        string? given = null;
        // Arguments are read in pairs, so an unknown option is skipped together with its value,
        // and a last argument without a partner is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--events":
                    events = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--server":
                    given = args[i + 1];
                    break;
            }
        }

        // With a given server this is null, which the using statement accepts; otherwise the
        // cluster lives until Run returns, after the last round.
        using var cluster = given is null ? new PostgresServer() : null;
        // Checked before the work folder is made, so returning here leaves nothing to delete.
        if (cluster?.Unavailable is { } reason)
        {
            Console.Error.WriteLine(reason);
            return;
        }

        var work = Path.Combine(Path.GetTempPath(), "pageweaver-classroom-bench-" + Guid.NewGuid().ToString("N"));
        var template = Path.Combine(work, "template");
        Fill(template, events);
        Console.WriteLine($"Classroom sync: {events} events a device, batches of {ServerSync.DefaultBatchSize}, one server on 127.0.0.1, {Environment.ProcessorCount} cores");
        Console.WriteLine("devices | sync events/s | sync p50 ms | sync p95 ms | sync max ms | COPY events/s | sync/COPY");
        try
        {
            // A first sync into a server of its own, unmeasured, so the figures are not the code's first run.
            SyncAll([Copy(template, Path.Combine(work, "warm-up"))], NewDatabase(cluster, given));
            foreach (var devices in DeviceCounts)
            {
                // ToArray forces the copies to be made now; left lazy, they would not be ready
                // before the timed part.
                var folders = Enumerable.Range(0, devices).Select(d => Copy(template, Path.Combine(work, $"n{devices}-d{d}"))).ToArray();
                var syncTarget = NewDatabase(cluster, given);
                var (syncWall, latencies) = SyncAll(folders, syncTarget);
                // COPY gets a new database too, so it does not write into tables the sync has just
                // filled.
                var copyWall = CopyAll(devices, events, NewDatabase(cluster, given));
                var total = (double)devices * events;
                Array.Sort(latencies);
                // The rate divides by the wall time of the whole group, not by the sum of
                // latencies: 10 devices of 2,000 events done in 4 s give 5,000 events/s.
                var syncRate = total / syncWall.TotalSeconds;
                var copyRate = total / copyWall.TotalSeconds;
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{devices,7} | {syncRate,13:N0} | {Percentile(latencies, 0.50),11:N0} | {Percentile(latencies, 0.95),11:N0} | {latencies[^1],11:N0} | {copyRate,13:N0} | {syncRate / copyRate,9:P0}"));
                // Removed after each round, so the disk holds one round's clones at a time, not
                // those of all the counts.
                foreach (var folder in folders)
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        finally
        {
            // Pooled SQLite connections keep their database files open, which on some systems
            // stops the folder from being deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(work, recursive: true);
        }
    }

    private static void Fill(string folder, int events)
    {
        var now = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);
        using var client = new SqliteAnalyticsClient(folder, () => now);
        var book = new AnalyticsContext(null, null, "catanddog", "CatAndDog_EN_L1", "english", 1, AnalyticsContext.RealClock);
        for (var i = 0; i < events; i++)
        {
            // Events come in fives, four touches and then a section event, all with the same
            // SECTION_ID. The id wraps after twelve groups: events 55 to 59 carry 11, and 60 to 64
            // carry 60 / 5 % 12 = 0.
            if (i % 5 == 4)
            {
                client.LogEvent("IN_APP_SECTION", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", i / 5 % 12), String("TIME_ENTER", "3/2/2026 9:00:00 AM"), Double("TIME_SPENT", 12.5)], book);
            }
            else
            {
                client.LogEvent("IN_APP_TOUCH", [Integer("TABLET_ID", 5001), Integer("APP_ID", 3), Integer("SECTION_ID", i / 5 % 12), String("LABEL", "Text_ndizi"), String("TIME_OF_TOUCH", "3/2/2026 9:00:01 AM")], book);
            }
        }
    }

    /// <summary>A device of its own: the template's events under a fresh device id, as a tablet that read the same pages.</summary>
    private static string Copy(string template, string folder)
    {
        Directory.CreateDirectory(folder);
        // Only the main database file is copied, so the template's client must be disposed first,
        // as it is when Fill returns.
        File.Copy(AnalyticsStore.PathIn(template), AnalyticsStore.PathIn(folder));
        // Without pooling, disposing the connection really closes the file, so the clone is not
        // held open when its sync starts.
        using var connection = new SqliteConnection($"Data Source={AnalyticsStore.PathIn(folder)};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        // Both tables change together, so that the stored events still belong to the device named
        // in the same file.
        command.CommandText = "UPDATE device SET id = $id; UPDATE events SET device_id = $id";
        command.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("D"));
        command.ExecuteNonQuery();
        return folder;
    }

    private static NpgsqlConnectionStringBuilder NewDatabase(PostgresServer? cluster, string? given)
    {
        if (cluster is not null)
        {
            return new NpgsqlConnectionStringBuilder(cluster.NewDatabase());
        }

        var builder = new NpgsqlConnectionStringBuilder(given);
        using var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        // A lower-case prefix and 32 hex digits form a valid identifier without quotes, and the
        // GUID keeps rounds from colliding on a shared server.
        var name = "bench" + Guid.NewGuid().ToString("N");
        using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection))
        {
            create.ExecuteNonQuery();
        }

        // Changed only after CREATE DATABASE has run, since the connection above needs a database
        // that already exists.
        builder.Database = name;
        return builder;
    }

    private static (TimeSpan Wall, double[] Latencies) SyncAll(string[] folders, NpgsqlConnectionStringBuilder target)
    {
        var latencies = new double[folders.Length];
        // One failed device fails the whole measurement, because a rate counting events that never
        // arrived would be wrong. If several fail, which message is reported is not fixed.
        string? failure = null;
        var wall = AtOnce(folders.Length, d =>
        {
            var start = Stopwatch.GetTimestamp();
            var outcome = ServerSync.Run(folders[d], target, () => DateTime.UtcNow);
            // Each thread writes only its own slot, so the array needs no lock; it is read after
            // AtOnce has joined the threads.
            latencies[d] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            failure ??= outcome.Failure;
        });
        return failure is null ? (wall, latencies) : throw new InvalidOperationException("a sync failed: " + failure);
    }

    private static TimeSpan CopyAll(int devices, int events, NpgsqlConnectionStringBuilder target)
    {
        // The tables are created before AtOnce starts its clock, so the COPY figure covers
        // connecting, writing and committing but not the schema.
        using (var setup = new NpgsqlConnection(target.ConnectionString))
        {
            setup.Open();
            ServerSchema.Ensure(setup);
        }

        var stored = DateTime.UtcNow;
        const string parameters = """{"TABLET_ID": 5001, "APP_ID": 3, "SECTION_ID": 4, "LABEL": "Text_ndizi", "TIME_OF_TOUCH": "3/2/2026 9:00:01 AM"}""";
        return AtOnce(devices, d =>
        {
            using var connection = new NpgsqlConnection(target.ConnectionString);
            connection.Open();
            var device = Guid.NewGuid();
            var session = Guid.NewGuid();
            // One transaction for each batch, numbered from 1. With 2,000 events and a batch size
            // of 800, the rounds write seq 1 to 800, 801 to 1600 and 1601 to 2000, the last cut
            // short by Math.Min.
            for (var first = 0; first < events; first += ServerSync.DefaultBatchSize)
            {
                using var transaction = connection.BeginTransaction();
                // Binary COPY matches values by position, so the writes below must keep this
                // column order and each column's exact type. The inner block disposes the import
                // before the commit, as the connection can run nothing else while a COPY is open.
                using (var import = connection.BeginBinaryImport($"COPY {ServerSchema.EventsTable} (device_id, seq, session, bundle, story, language, level, clock_kind, event, params, stored_utc) FROM STDIN (FORMAT BINARY)"))
                {
                    for (var seq = first + 1; seq <= Math.Min(events, first + ServerSync.DefaultBatchSize); seq++)
                    {
                        import.StartRow();
                        import.Write(device, NpgsqlDbType.Uuid);
                        import.Write((long)seq, NpgsqlDbType.Bigint);
                        import.Write(session, NpgsqlDbType.Uuid);
                        import.Write("catanddog", NpgsqlDbType.Text);
                        import.Write("CatAndDog_EN_L1", NpgsqlDbType.Text);
                        import.Write("english", NpgsqlDbType.Text);
                        import.Write(1, NpgsqlDbType.Integer);
                        import.Write(AnalyticsContext.RealClock, NpgsqlDbType.Text);
                        import.Write("IN_APP_TOUCH", NpgsqlDbType.Text);
                        import.Write(parameters, NpgsqlDbType.Jsonb);
                        import.Write(stored, NpgsqlDbType.TimestampTz);
                    }

                    import.Complete();
                }

                transaction.Commit();
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> for every device on a thread of its own, all let go together, and answers the time
    /// until the last ends. Pool threads would be added a few a second while the first ones wait on the network.
    /// </summary>
    private static TimeSpan AtOnce(int devices, Action<int> work)
    {
        // The extra participant is the calling thread: the barrier opens only when every worker is
        // running and the caller has arrived, which keeps thread creation out of the measured
        // time.
        using var start = new Barrier(devices + 1);
        var threads = Enumerable.Range(0, devices).Select(d => new Thread(() =>
        {
            start.SignalAndWait();
            work(d);
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        start.SignalAndWait();
        var wall = Stopwatch.StartNew();
        foreach (var thread in threads)
        {
            thread.Join();
        }

        return wall.Elapsed;
    }

    /// <summary>
    /// Expects an ascending, non-empty array. The index is share times length, rounded down: of 10
    /// values, 0.50 picks index 5 and 0.95 picks index 9. The cap keeps a share of 1 inside the
    /// array.
    /// </summary>
    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
