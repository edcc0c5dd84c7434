using System.Diagnostics;
using Pageweaver.Analytics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Bench.Reader;

/// <summary>What a world holds at one moment, after a full collection: objects, components, tweens, delayed calls, routines, memory (live and committed managed heap, working set) and the usage log file's size.</summary>
public readonly record struct LiveCounts(int Objects, int Components, int Tweens, int DelayedCalls, int Routines, long ManagedBytes, long CommittedBytes, long WorkingSetBytes, long UsageLogBytes)
{
    /// <summary>Collects garbage fully, then reads the world's counts and the process's memory.</summary>
    public static LiveCounts Of(World world)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return new LiveCounts(world.AllObjects().Count(), world.LiveComponentCount, world.Tweens.ActiveCount, world.DelayedCalls.PendingCount,
            world.Routines.RunningCount, GC.GetTotalMemory(forceFullCollection: true), GC.GetGCMemoryInfo().TotalCommittedBytes, process.WorkingSet64, DataCollection.CheckSize());
    }

    /// <summary>One table row: the label, then every count, memory in MB.</summary>
    public string Row(string label) =>
        $"| {label} | {Objects} | {Components} | {Tweens} | {DelayedCalls} | {Routines} | {ManagedBytes / 1048576.0:F1} MB | {CommittedBytes / 1048576.0:F1} MB | {WorkingSetBytes / 1048576.0:F1} MB | {UsageLogBytes / 1048576.0:F2} MB |";

    /// <summary>The header of the table <see cref="Row"/> writes.</summary>
    public const string Header = "| when | objects | components | tweens | delayed calls | routines | managed heap (live) | managed heap (committed) | working set | usage log file |\n|---|---|---|---|---|---|---|---|---|---|";
}
