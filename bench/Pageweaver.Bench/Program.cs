using BenchmarkDotNet.Running;
using Pageweaver.Bench;

// Per-event percentiles need each event timed on its own, which the benchmark switcher does not do.
if (args is ["analytics-store", .. var rest])
{
    AnalyticsStoreBenchmark.Run(rest);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
