using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Bench;

/// <summary>
/// Measures the usage log against a large file left by earlier runs: how long the log takes to open it and how much
/// memory that takes, and what each touch's save costs (time, and bytes written, read from the kernel's count for the
/// process) on a log of that size and on one just under the size at which the log is rolled.
/// </summary>
public static class UsageLogBenchmark
{
    /// <summary>Runs the measurement; "--size-mb N" sets the large log's size (1024 by default), "--taps N" the touches saved, "--dir DIR" where the files go.</summary>
    public static void Run(string[] args)
    {
        var sizeMb = 1024;
        var taps = 50;
        string? dir = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size-mb":
                    sizeMb = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--taps":
                    taps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--dir":
                    dir = args[i + 1];
                    break;
            }
        }

        var root = dir ?? Path.Combine(Path.GetTempPath(), "pageweaver-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure("large log", Path.Combine(root, "large"), (long)sizeMb * 1024 * 1024, taps);
            Measure("log just under the roll size", Path.Combine(root, "under"), DataCollection.RollSize - (64 * 1024), taps);
        }
        finally
        {
            if (dir is null)
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static void Measure(string what, string dataFolder, long size, int taps)
    {
        Directory.CreateDirectory(dataFolder);
        var logPath = Path.Combine(dataFolder, "JSONData.json");
        var written = WriteLog(logPath, size);
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var peakBefore = process.PeakWorkingSet64;

        ReaderState.ResetAll();
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        var scenes = new SceneRegistry().Register("log", _ => new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>());
        using var host = new HeadlessHost(scenes, new EnginePaths(dataFolder, dataFolder, dataFolder));
        var opening = Stopwatch.StartNew();
        host.World.Scenes.LoadScene("log");
        opening.Stop();
        process.Refresh();
        var peakOpen = process.PeakWorkingSet64;
        var heap = GC.GetTotalMemory(forceFullCollection: false);

        AnalyticsHelper.AddBook(1);
        AnalyticsHelper.AddSection(0);
        var stamp = AnalyticsHelper.FormatTime(host.World.Clock.LocalNow);
        var times = new double[taps];
        var bytes = new long[taps];
        for (var i = 0; i < taps; i++)
        {
            var before = WrittenByProcess();
            var start = Stopwatch.GetTimestamp();
            AnalyticsHelper.LogInAppTouch("Text_tembo", stamp);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = WrittenByProcess() - before;
        }

        process.Refresh();
        var rolled = Directory.GetFiles(dataFolder, "JSONData-*.json").Length;
        var later = times.Skip(1).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {written / (1024.0 * 1024.0):0.0} MiB; opened in {opening.Elapsed.TotalMilliseconds:0} ms; peak working set {peakBefore / 1048576.0:0} MiB before, {peakOpen / 1048576.0:0} MiB after opening, {process.PeakWorkingSet64 / 1048576.0:0} MiB after the saves; managed heap {heap / 1048576.0:0.0} MiB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  first touch saved in {times[0]:0.0} ms writing {bytes[0] / 1024.0:0.0} KiB; the next {taps - 1}: median {later[later.Length / 2]:0.00} ms, max {later[^1]:0.00} ms, " +
            $"{bytes.Skip(1).Average() / 1024.0:0.0} KiB written each (max {bytes.Skip(1).Max() / 1024.0:0.0} KiB); rolled files: {rolled}"));
        AnalyticsHelper.UseClient(null);
        DataCollection.Reset();
    }

    /// <summary>Writes a usage log of about <paramref name="size"/> bytes: a year of touches and visits over 40 books of 24 pages.</summary>
    private static long WriteLog(string path, long size)
    {
        using var file = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 1 << 20);
        file.Write("{\"tabletID\":{");
        long length = 13;
        var entry = "{\"time\":\"1/5/2026 9:00:00 AM\",\"label\":\"Text_tembo\"},";
        var perPage = (int)Math.Max(1, size / (40 * 24) / entry.Length);
        for (var book = 0; book < 40 && length < size; book++)
        {
            var head = (book == 0 ? "" : ",") + $"\"{book + 1}\":{{";
            file.Write(head);
            length += head.Length;
            for (var page = 0; page < 24; page++)
            {
                var pageHead = (page == 0 ? "" : ",") + $"\"{page}\":{{\"IN_APP_TOUCH\":[";
                file.Write(pageHead);
                length += pageHead.Length;
                for (var i = 0; i < perPage; i++)
                {
                    file.Write(i + 1 < perPage ? entry : entry[..^1]);
                    length += entry.Length;
                }

                file.Write("]}");
                length += 2;
            }

            file.Write("}");
            length++;
        }

        file.Write("}}");
        return length + 2;
    }

    /// <summary>The bytes this process has handed to write calls so far, from the kernel's own count.</summary>
    private static long WrittenByProcess()
    {
        foreach (var line in File.ReadLines("/proc/self/io"))
        {
            if (line.StartsWith("wchar:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
