using BenchmarkDotNet.Running;

namespace Pageweaver.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example <c>--filter *RecordReader* --job short</c>).</summary>
public static class Program
{
    /// <summary>Entry point: "analytics-store" runs the per-event store percentiles, "usage-log" the usage log against a large file, "classroom-sync" many devices syncing into one server, "server-layout" the server layout's size and view times at 3 million events, "readalong-sync" the read-along sync, "page-assembly" page loads timed apart from their first frames, "page-turns" the page-turn soak, "narration-frames" a minute of timed frames, "read-aloud" the reading mode following voices read into it, "read-aloud-recordings" the recogniser following real recorded speech, "narration-gaps" the gaps between the words of the sample narration, "trigger-fanout" one tap on a word that sets off many identical triggers, "shelf-library" a made-up catalogue of many books, "shelf-paging" paging through one headless, "floor-record" what the app draws, for the drawn floor, anything else goes to the benchmark switcher.</summary>
    public static void Main(string[] args)
    {
        // Per-event percentiles need each event timed on its own, which the benchmark switcher does not do.
        if (args is ["analytics-store", .. var rest])
        {
            AnalyticsStoreBenchmark.Run(rest);
            return;
        }

        if (args is ["usage-log", .. var logArgs])
        {
            UsageLogBenchmark.Run(logArgs);
            return;
        }

        if (args is ["classroom-sync", .. var classroomArgs])
        {
            ClassroomSyncBenchmark.Run(classroomArgs);
            return;
        }

        if (args is ["server-layout", .. var layoutArgs])
        {
            ServerLayoutBenchmark.Run(layoutArgs);
            return;
        }

        if (args is ["readalong-sync", .. var syncArgs])
        {
            ReadAlongSyncBenchmark.Run(syncArgs, Desktop.Audio.RaylibAudioDevice.Open);
            return;
        }

        // Soak and frame runs step a real book for minutes and read counters between frames; they are scripted runs, not micro benchmarks.
        if (args is ["page-turns", .. var soakArgs])
        {
            Reader.PageTurnSoak.Run(soakArgs);
            return;
        }

        if (args is ["page-assembly", .. var assemblyArgs])
        {
            Reader.PageAssemblyTimes.Run(assemblyArgs);
            return;
        }

        if (args is ["narration-frames", .. var frameArgs])
        {
            Reader.NarrationFrames.Run(frameArgs);
            return;
        }

        if (args is ["narration-stretch", .. var stretchArgs])
        {
            Reader.NarrationStretchTimes.Run(stretchArgs);
            return;
        }

        if (args is ["read-aloud", .. var readArgs])
        {
            Reader.ReadAloudFigures.Run(readArgs);
            return;
        }

        if (args is ["read-aloud-recordings", .. var recordingArgs])
        {
            Reader.RecordedSpeechFigures.Run(recordingArgs);
            return;
        }

        if (args is ["narration-gaps", .. var gapArgs])
        {
            Reader.NarrationGaps.Run(gapArgs);
            return;
        }

        if (args is ["trigger-fanout", .. var fanOutArgs])
        {
            Reader.TriggerFanOut.Run(fanOutArgs);
            return;
        }

        if (args is ["shelf-library", .. var libraryArgs])
        {
            Shelf.ShelfLibraryMaker.Run(libraryArgs);
            return;
        }

        if (args is ["shelf-paging", .. var pagingArgs])
        {
            Shelf.ShelfPaging.Run(pagingArgs);
            return;
        }

        if (args is ["floor-record", .. var recordArgs])
        {
            Floor.DrawnFloorRecording.Run(recordArgs);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
