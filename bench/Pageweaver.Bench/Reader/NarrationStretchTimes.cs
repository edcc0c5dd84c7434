using System.Diagnostics;
using Pageweaver.Interaction;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Rendering;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// What slowing a page's narration costs: the longest page clip of the sample library is stretched to 0.75x and 0.5x
/// with the pitch kept, as the narration controls do the first time a page is read at that speed (later readings reuse
/// the copy). Each speed is stretched several times after a first, warming pass; the decoding of the clip is timed apart.
/// Then the frames of the reader turning to that page at each slowed speed, its narration controls on: the clip slowed
/// in the frame (as before the worker) and on the window's worker, with frames paced at 60 a second as the window paces
/// them and game time the wall-clock time between frames.
/// </summary>
public static class NarrationStretchTimes
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How many frames are stepped after the one the voice starts in, to see the frames of a narration under way.</summary>
    private const int FramesAfterStart = 60;

    /// <summary>Runs the timing: <c>[--runs N]</c>.</summary>
    public static void Run(string[] args)
    {
        int runs = PageTurnSoak.IntOption(args, "--runs", 5);
        var (bundleName, fileName, page, clipName, clip) = LongestNarration();
        var decode = Stopwatch.StartNew();
        var samples = AudioClip.Decode(clip.Name, clip.EncodedData.ToArray()).GetSamples();
        decode.Stop();
        Console.WriteLine($"Longest page narration: \"{clipName}\" ({bundleName} page {page}), {clip.Length:F2} s, {clip.Channels} channel(s) at {clip.Frequency} Hz; decoding it: {decode.Elapsed.TotalMilliseconds:F1} ms");
        foreach (var speed in NarrationSpeed.All.Where(s => !s.IsNormal))
        {
            StretchedClips.Stretch(samples, clip.Channels, clip.Frequency, speed.Rate);
            var times = new double[runs];
            for (int run = 0; run < runs; run++)
            {
                var watch = Stopwatch.StartNew();
                var stretched = StretchedClips.Stretch(samples, clip.Channels, clip.Frequency, speed.Rate);
                times[run] = watch.Elapsed.TotalMilliseconds;
                GC.KeepAlive(stretched);
            }

            Array.Sort(times);
            Console.WriteLine($"{speed.Label}: median {times[runs / 2]:F1} ms, min {times[0]:F1} ms, max {times[^1]:F1} ms over {runs} runs ({times[runs / 2] / clip.Length:F1} ms a second of narration)");
        }

        foreach (bool seenBefore in new[] { false, true })
        {
            Console.WriteLine($"Turning to that page with the narration controls on and auto-narrate on, {(seenBefore ? "its pictures decoded on an earlier visit at 1x" : "its first visit (the turn frame decodes its pictures)")}; "
                + $"medians of {runs} runs each after one not counted (a frame's work = frame pass and draw list):");
            foreach (var speed in NarrationSpeed.All)
            {
                // At 1x nothing is slowed: the figures of the page turn alone.
                foreach (bool onWorker in speed.IsNormal ? new[] { false } : [false, true])
                {
                    var turns = Enumerable.Range(0, runs + 1).Select(_ => TurnToSlowedPage(bundleName, fileName, page, speed, onWorker, seenBefore)).Skip(1).ToArray();
                        Console.WriteLine($"{speed.Label}, {(speed.IsNormal ? "nothing slowed         " : onWorker ? "clip slowed on the worker" : "clip slowed in the frame ")}: turn frame {Median(turns, t => t.TurnFrame):F2} ms, "
                        + $"longest later frame until the voice plays {Median(turns, t => t.LongestWaiting):F2} ms (max {turns.Max(t => t.LongestWaiting):F2}), "
                        + $"voice and words start {Median(turns, t => t.WaitMs):F0} ms after the turn in frame {Median(turns, t => t.StartFrame):F0}; "
                        + $"longest of the next {FramesAfterStart} frames {Median(turns, t => t.LongestAfterStart):F2} ms (max {turns.Max(t => t.LongestAfterStart):F2})");
                }
            }
        }
    }

    private static double Median<T>(T[] runs, Func<T, double> figure) => runs.Select(figure).Order().ElementAt(runs.Length / 2);

    /// <summary>
    /// Opens the book at <paramref name="speed"/> with its clips slowed in the frame or on a worker, turns to
    /// <paramref name="page"/> in a frame as an arrow tap does, and steps paced frames until its narration has played a
    /// second. With <paramref name="seenBefore"/> the page is shown once at 1x first, so its pictures are decoded and
    /// its clip is not slowed yet.
    /// </summary>
    private static (double TurnFrame, double LongestWaiting, double WaitMs, int StartFrame, double LongestAfterStart) TurnToSlowedPage(
        string bundle, string fileName, int page, NarrationSpeed speed, bool onWorker, bool seenBefore)
    {
        using var harness = new BookHarness(bundle, fileName, new Robustness.DiscardingAnalyticsClient(), autoNarrate: true, _ =>
        {
            NarrationSettings.ControlsEnabled = true;
            NarrationSettings.Speed = seenBefore ? NarrationSpeed.Normal : speed;
        });

        // The reset inside the harness put the scheduler back to its headless default; page 0 is slowed already.
        StretchedClips.Scheduler = onWorker ? new WorkerStretchScheduler() : InlineStretchScheduler.Instance;
        var timeline = harness.World.FindObjectsOfType<NarrationTimeline>().Single();
        if (seenBefore)
        {
            harness.Loader.LoadPage(page, null);
            harness.Host.Step();
            harness.Loader.LoadPage(0, null);
            harness.Host.Step();
            harness.Loader.stanzaManager!.CancelAutoPlay();
            timeline.ChangeSpeed(speed);
            harness.Host.Step();

            // Page 0's own clip, slowed now on the chosen scheduler, is waited for, so it is not running during the turn.
            StretchedClips.For(harness.World.Find(LoadAssetFromJSON.CanvasObjectName)!.GetComponent<AudioSource>()!.Clip!, speed.Rate);
        }

        var drawList = new DrawListBuilder(harness.World);
        var clock = Stopwatch.StartNew();
        double lastFrame = 0;
        double turnFrame = 0;
        double longestWaiting = 0;
        double longestAfterStart = 0;
        double turnedAt = 0;
        int? startFrame = null;
        double waitMs = 0;
        for (int frame = 0; startFrame is null || frame <= startFrame + FramesAfterStart; frame++)
        {
            double now = PaceFrame(clock, lastFrame);
            long start = Stopwatch.GetTimestamp();
            if (frame == 0)
            {
                turnedAt = clock.Elapsed.TotalMilliseconds;
                harness.Loader.LoadPage(page, null);
            }

            harness.World.Step(now - lastFrame);
            drawList.Build();
            double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            lastFrame = now;
            bool waiting = startFrame is null;
            if (waiting && timeline.ActiveVoice is { IsPlaying: true })
            {
                startFrame = frame;
                waitMs = clock.Elapsed.TotalMilliseconds - turnedAt;
            }

            if (frame == 0)
            {
                turnFrame = work;
            }
            else if (waiting)
            {
                longestWaiting = Math.Max(longestWaiting, work);
            }
            else
            {
                longestAfterStart = Math.Max(longestAfterStart, work);
            }
        }

        StretchedClips.Scheduler = InlineStretchScheduler.Instance;
        return (turnFrame, longestWaiting, waitMs, startFrame!.Value, longestAfterStart);
    }

    /// <summary>Waits for the next frame as the window's frame limiter does (sleep, then spin the last two milliseconds) and gives its time.</summary>
    private static double PaceFrame(Stopwatch clock, double lastFrame)
    {
        double next = lastFrame + FrameSeconds;
        while (next - clock.Elapsed.TotalSeconds > 0.002)
        {
            Thread.Sleep(1);
        }

        while (clock.Elapsed.TotalSeconds < next)
        {
            Thread.SpinWait(20);
        }

        return clock.Elapsed.TotalSeconds;
    }

    private static (string Bundle, string FileName, int Page, string ClipName, AudioClip Clip) LongestNarration()
    {
        (string, string, int, string, AudioClip)? longest = null;
        foreach (var (bundleName, fileName, text) in SamplePages.Documents())
        {
            var bundle = AssetBundle.Open(Path.Combine(SamplePages.StreamingAssetsFolder, "AssetBundles", bundleName));
            var pages = RecordReader.FromJson<StoryBookJson>(text)!.pages ?? [];
            for (int page = 0; page < pages.Length; page++)
            {
                if (pages[page]?.audioFile is { Length: > 0 } name && bundle.Load<AudioClip>(name) is { } clip
                    && (longest is null || clip.Length > longest.Value.Item5.Length))
                {
                    longest = (bundleName, fileName, page, name, clip);
                }
            }
        }

        return longest ?? throw new InvalidOperationException("The sample library has no page narration.");
    }
}
