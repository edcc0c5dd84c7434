using BenchmarkDotNet.Running;

namespace Pageweaver.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example <c>--filter *RecordReader* --job short</c>).</summary>
public static class Program
{
    /// <summary>Entry point: "analytics-store" runs the per-event store percentiles, "readalong-sync" the read-along sync, anything else goes to the benchmark switcher.</summary>
    public static void Main(string[] args)
    {
        // Per-event percentiles need each event timed on its own, which the benchmark switcher does not do.
        if (args is ["analytics-store", .. var rest])
        {
            AnalyticsStoreBenchmark.Run(rest);
            return;
        }

        if (args is ["readalong-sync", .. var syncArgs])
        {
            ReadAlongSyncBenchmark.Run(syncArgs, Desktop.Audio.RaylibAudioDevice.Open);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
