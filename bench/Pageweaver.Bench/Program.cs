using BenchmarkDotNet.Running;
using Pageweaver.Bench;

// Per-event percentiles need each event timed on its own, which the benchmark switcher does not do.
if (args is ["analytics-store", .. var rest])
{
    AnalyticsStoreBenchmark.Run(rest);
    return;
}

namespace Pageweaver.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example <c>--filter *RecordReader* --job short</c>).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
