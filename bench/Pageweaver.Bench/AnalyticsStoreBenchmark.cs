using System.Diagnostics;
using System.Globalization;
using Pageweaver.Analytics;

namespace Pageweaver.Bench;

/// <summary>
/// Measures what a tap costs the analytics store: one touch event sent through the analytics front, timed one by one
/// on the sending thread so the percentiles are per event (the event is queued there and committed to the SQLite
/// database on the store's own thread), and how long the store's thread takes to commit them all.
/// </summary>
public static class AnalyticsStoreBenchmark
{
    /// <summary>Runs the measurement; "--events N" sets how many events are timed, "--dir DIR" where the database goes.</summary>
    public static void Run(string[] args)
    {
        var events = 10_000;
        string? dir = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--events":
                    events = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--dir":
                    dir = args[i + 1];
                    break;
            }
        }

        var folder = dir ?? Path.Combine(Path.GetTempPath(), "pageweaver-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var samples = new double[events];
        long allocated;
        TimeSpan drained;
        using (var client = new SqliteAnalyticsClient(folder, () => DateTime.Now))
        {
            AnalyticsHelper.UseClient(client);
            AnalyticsHelper.AddBook(12);
            AnalyticsHelper.AddSection(3);
            var stamp = AnalyticsHelper.FormatTime(DateTime.Now);
            for (var i = 0; i < 500; i++)
            {
                AnalyticsHelper.LogInAppTouch("Text_warmup", stamp);
            }

            client.Flush();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sent = Stopwatch.GetTimestamp();
            for (var i = 0; i < events; i++)
            {
                var start = Stopwatch.GetTimestamp();
                AnalyticsHelper.LogInAppTouch("Text_tembo", stamp);
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / events;
            client.Flush();
            drained = Stopwatch.GetElapsedTime(sent);
            AnalyticsHelper.UseClient(null);
        }

        Array.Sort(samples);
        var fileSystem = new DriveInfo(Path.GetFullPath(folder)).DriveFormat;
        Console.WriteLine($"Analytics store: {events} touch events, each committed (WAL, synchronous=FULL) on the store's thread, in {folder} ({fileSystem})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sending thread: p50 {Percentile(samples, 0.50):0.000} ms  p90 {Percentile(samples, 0.90):0.000} ms  p99 {Percentile(samples, 0.99):0.000} ms  " +
            $"p99.9 {Percentile(samples, 0.999):0.000} ms  max {samples[^1]:0.000} ms  mean {samples.Average():0.000} ms  {allocated} B allocated per event"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"store's thread: all {events} committed {drained.TotalSeconds:0.00} s after the first was sent ({drained.TotalMilliseconds / events:0.000} ms an event)"));
        if (dir is null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Nearest rank on an ascending array: with 10,000 samples, 0.50 gives ceil(5000) - 1, index
    /// 4999.
    /// </summary>
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
}
