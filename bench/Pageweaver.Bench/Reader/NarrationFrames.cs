using System.Diagnostics;
using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// A minute of frames on a book page with tweens running, on the headless host, standing in for read-along narration
/// until its word highlights exist: the page's narration plays (auto-narrate on), every graphic moves to and fro,
/// every word grows and turns yellow and back, and a word or graphic is tapped every half second. Each frame (frame
/// pass and draw list) is timed, and the collections and bytes allocated counted.
/// </summary>
public static class NarrationFrames
{
    /// <summary>Runs the frames: <c>[--seconds S] [--book BUNDLE FILE] [--page N]</c>.</summary>
    public static void Run(string[] args)
    {
        int seconds = PageTurnSoak.IntOption(args, "--seconds", 60);
        int page = PageTurnSoak.IntOption(args, "--page", 1);
        var (bundle, fileName) = PageTurnSoak.BookOption(args);
        using var harness = new BookHarness(bundle, fileName, new DiscardingAnalyticsClient(), autoNarrate: true);
        harness.Loader.LoadPage(page, null);
        var drawList = new DrawListBuilder(harness.World);
        harness.Host.Step();
        StartTweens(harness);
        var words = harness.Loader.tinkerTextObjects.Concat(harness.Loader.tinkerGraphicObjects).ToArray();
        Console.WriteLine($"Book {fileName} ({bundle}) page {page}: {harness.Loader.tinkerGraphicObjects.Count} graphics, {harness.Loader.tinkerTextObjects.Count} words; {seconds} s of frames at 60 per second.");

        // A first pass over the same frames warms the code and the pools, so the measured pass sees the steady state.
        RunFrames(harness, drawList, words, seconds / 4, page, times: null);
        int frames = seconds * 60;
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        int gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int maxTweens = RunFrames(harness, drawList, words, seconds, page, times);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Array.Sort(times);
        Console.WriteLine($"frame CPU: median {Percentile(times, 0.5):F3} ms, p90 {Percentile(times, 0.9):F3} ms, p99 {Percentile(times, 0.99):F3} ms, max {times[^1]:F3} ms, mean {times.Average():F3} ms");
        Console.WriteLine($"{frames} frames; collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; allocated {allocated} B ({allocated / (double)frames:F0} B a frame); up to {maxTweens} tweens running");
    }

    private static int RunFrames(BookHarness harness, DrawListBuilder drawList, SceneObject[] words, int seconds, int page, double[]? times)
    {
        var input = harness.Host.Input;
        int maxTweens = 0;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (LoadAssetFromJSON.pageNumber != page)
            {
                harness.Loader.LoadPage(page, null);
                StartTweens(harness);
                words = [.. harness.Loader.tinkerTextObjects, .. harness.Loader.tinkerGraphicObjects];
            }

            // A press over the next word every 30 frames, released in the frame after.
            if (frame % 30 == 0 && words.Length > 0 && words[frame / 30 % words.Length].IsAlive())
            {
                input.Press(BookHarness.ScreenPointOf(words[frame / 30 % words.Length]));
            }
            else if (frame % 30 == 1)
            {
                input.Release();
            }

            long start = Stopwatch.GetTimestamp();
            harness.World.Step(harness.Host.FixedDelta);
            drawList.Build();
            if (times is not null)
            {
                times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            maxTweens = Math.Max(maxTweens, harness.World.Tweens.ActiveCount);
        }

        return maxTweens;
    }

    // The page's triggers are not turned into performances yet, so the tweens a narrated page runs are started here.
    private static void StartTweens(BookHarness harness)
    {
        var tweens = harness.World.Tweens;
        foreach (var graphic in harness.Loader.tinkerGraphicObjects)
        {
            tweens.Move(graphic.Transform, graphic.Transform.Position + new Vector3(0.5f, 0.25f, 0f), 1.5f).SetLoops(-1, LoopType.Yoyo);
        }

        foreach (var word in harness.Loader.tinkerTextObjects)
        {
            tweens.Scale(word.Transform, word.Transform.LocalScale * 1.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            if (word.GetComponent<WordText>() is { } text)
            {
                tweens.ColorTo(text, new Color(1f, 235f / 255f, 4f / 255f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        }
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
