using System.Diagnostics;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Frames of a book narrating itself on the headless host: auto-narrate on, every page read aloud with its own word
/// highlights and star-word prompts, held a second after its narration ends, then turned to the next (after the last,
/// back to the first). Each frame (frame pass and draw list) is timed and its bytes counted; collections are counted
/// over the whole run. With <c>--taps</c> a word is also pressed every half second, each press going to the
/// durable usage-event store, and the pressed frames are reported apart.
/// </summary>
public static class NarrationFrames
{
    // A page's first frames start its components and lay out its words: they belong to the page turn, not to narration.
    private const int TurnFrames = 2;

    /// <summary>Runs the frames: <c>[--seconds S] [--book BUNDLE FILE] [--taps]</c>.</summary>
    public static void Run(string[] args)
    {
        int seconds = PageTurnSoak.IntOption(args, "--seconds", 60);
        var (bundle, fileName) = PageTurnSoak.BookOption(args);
        bool taps = args.Contains("--taps");
        using var harness = new BookHarness(bundle, fileName, taps ? null : new Robustness.DiscardingAnalyticsClient(), autoNarrate: true);
        var drawList = new DrawListBuilder(harness.World);
        var run = new NarrationRun(harness, drawList, taps);
        Console.WriteLine($"Book {fileName} ({bundle}), {harness.Loader.noOfPages} pages narrated in turn; {seconds} s of frames at 60 per second"
            + (taps ? ", a press every 0.5 s with usage events to the durable store." : ", no taps."));

        // A first round through the whole book warms the code, the pools and the bundle's picture cache, so the measured pass sees the steady state.
        while (run.Turns < harness.Loader.noOfPages)
        {
            run.Frames(60, null);
        }

        var figures = new FrameFigures(seconds * 60);
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        int gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(seconds * 60, figures);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int frames = seconds * 60;

        Console.WriteLine($"frame CPU, narration frames: {figures.Describe(FrameKind.Narration)}");
        Console.WriteLine($"frame CPU, page-turn frames (the turn and the {TurnFrames} frames after it): {figures.Describe(FrameKind.Turn)}");
        if (taps)
        {
            Console.WriteLine($"frame CPU, pressed frames: {figures.Describe(FrameKind.Press)}");
        }

        Console.WriteLine($"{frames} frames, {figures.Turns} page turns; collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; "
            + $"allocated {allocated} B in all ({allocated / (double)frames:F0} B a frame); up to {figures.MaxTweens} tweens running; {figures.WordSteps} delayed word steps run");
        Console.WriteLine($"bytes: narration frames {figures.Bytes(FrameKind.Narration)} B over {figures.Count(FrameKind.Narration)} ({figures.BytesPerFrame(FrameKind.Narration):F1} B a frame); "
            + $"page turns {figures.Bytes(FrameKind.Turn)} B ({figures.Bytes(FrameKind.Turn) / Math.Max(1, figures.Turns)} B a turn)"
            + (taps ? $"; pressed frames {figures.Bytes(FrameKind.Press)} B ({figures.BytesPerFrame(FrameKind.Press):F0} B a press)" : ""));
        var errors = harness.Host.LogSink.At(Platform.Runtime.LogLevel.Error);
        if (errors.Count > 0)
        {
            Console.WriteLine($"{errors.Count} errors logged, first: {errors[0]}");
        }
    }

    /// <summary>The kinds of frame the figures are kept apart for.</summary>
    private enum FrameKind
    {
        Narration,
        Turn,
        Press,
    }

    /// <summary>The book stepping frame by frame, turning its pages when their narration is over.</summary>
    private sealed class NarrationRun(BookHarness harness, DrawListBuilder drawList, bool taps)
    {
        private const int HoldFrames = 60;
        private const int MaxFramesOnPage = 60 * 30;

        // Looked up once: finding the page loader by name walks the scene, which is the bench's cost, not the reader's.
        private readonly LoadAssetFromJSON loader = harness.Loader;
        private readonly AudioSource? narration = harness.Loader.stanzaManager?.GetComponent<AudioSource>();
        private SceneObject[] targets = [];
        private int framesOnPage;
        private int quietFrames;
        private int frameNumber;

        public int Turns { get; private set; }

        public void Frames(int count, FrameFigures? figures)
        {
            var input = harness.Host.Input;
            for (int i = 0; i < count; i++, frameNumber++)
            {
                var kind = framesOnPage < TurnFrames ? FrameKind.Turn : FrameKind.Narration;
                long start = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                if (PageIsOver())
                {
                    TurnPage();
                    kind = FrameKind.Turn;
                    Turns++;
                    figures?.CountTurn();
                }

                if (taps && frameNumber % 30 == 0 && framesOnPage >= TurnFrames && targets.Length > 0 && targets[frameNumber / 30 % targets.Length].IsAlive())
                {
                    input.Press(BookHarness.ScreenPointOf(targets[frameNumber / 30 % targets.Length]));
                    kind = FrameKind.Press;
                }
                else if (taps && frameNumber % 30 == 1)
                {
                    input.Release();
                }

                int pending = harness.World.DelayedCalls.PendingCount;
                harness.World.Step(harness.Host.FixedDelta);
                drawList.Build();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                figures?.Add(kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds, bytes, harness.World.Tweens.ActiveCount);
                if (kind == FrameKind.Narration)
                {
                    figures?.CountWordSteps(Math.Max(0, pending - harness.World.DelayedCalls.PendingCount));
                }

                framesOnPage++;
            }
        }

        // A page is over a second after its narration has stopped and its last word step has run.
        private bool PageIsOver()
        {
            bool narrating = narration is { IsPlaying: true } || harness.World.DelayedCalls.PendingCount > 0;
            quietFrames = narrating || framesOnPage < TurnFrames ? 0 : quietFrames + 1;
            return quietFrames > HoldFrames || framesOnPage > MaxFramesOnPage;
        }

        private void TurnPage()
        {
            if (LoadAssetFromJSON.pageNumber + 1 < loader.noOfPages)
            {
                loader.LoadNextPage();
            }
            else
            {
                loader.LoadPage(0, null);
            }

            // Words only: a picture's tap may be a page turn or the way home, which would end the narration being measured.
            targets = [.. loader.tinkerTextObjects];
            framesOnPage = 0;
            quietFrames = 0;
        }
    }

    /// <summary>Frame times, bytes and counts of one measured run, kept apart by kind of frame.</summary>
    private sealed class FrameFigures(int capacity)
    {
        private readonly List<double>[] times = [new(capacity), new(capacity), new(capacity)];
        private readonly long[] bytes = new long[3];

        public int Turns { get; private set; }

        public int MaxTweens { get; private set; }

        public int WordSteps { get; private set; }

        public void Add(FrameKind kind, double milliseconds, long frameBytes, int tweens)
        {
            times[(int)kind].Add(milliseconds);
            bytes[(int)kind] += frameBytes;
            MaxTweens = Math.Max(MaxTweens, tweens);
        }

        public void CountTurn() => Turns++;

        public void CountWordSteps(int count) => WordSteps += count;

        public int Count(FrameKind kind) => times[(int)kind].Count;

        public long Bytes(FrameKind kind) => bytes[(int)kind];

        public double BytesPerFrame(FrameKind kind) => bytes[(int)kind] / (double)Math.Max(1, Count(kind));

        public string Describe(FrameKind kind)
        {
            var sorted = times[(int)kind].Order().ToArray();
            return sorted.Length == 0
                ? "none"
                : $"{sorted.Length} frames, median {Percentile(sorted, 0.5):F3} ms, p90 {Percentile(sorted, 0.9):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, max {sorted[^1]:F3} ms, mean {sorted.Average():F3} ms";
        }

        private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
