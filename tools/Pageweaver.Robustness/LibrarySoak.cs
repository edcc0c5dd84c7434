using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Robustness;

/// <summary>
/// Long use of one book: read to the end tapping every word and graphic, go back page by page to the first, and
/// again, many times in one session. After each round, back on the first page and settled, the engine's live
/// figures are sampled; a page that leaks makes them grow round after round.
/// </summary>
public sealed class LibrarySoak(string streamingAssets, string workFolder, string resourcesFolder)
{
    /// <summary>Frames the first page is left to settle before a sample, so every tap's performance has ended.</summary>
    public const int SettleFrames = 240;

    /// <summary>Reads <paramref name="book"/> for <paramref name="rounds"/> rounds; gives one sample per round and every fault seen.</summary>
    public (IReadOnlyList<LiveCounts> Samples, IReadOnlyList<string> Faults, long Taps) Run(SampleBook book, int rounds, Action<int, LiveCounts>? afterRound = null)
    {
        var data = Path.Combine(workFolder, "soak-data");
        Directory.CreateDirectory(data);
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = false;
        AnalyticsHelper.UseClient(new DiscardingAnalyticsClient());
        var sink = new FaultLogSink();
        var faults = new List<string>();
        var samples = new List<LiveCounts>();
        int taps = 0;
        Log.AddSink(sink);
        try
        {
            var scenes = BookScene.Register(new SceneRegistry()).Register(GGameManager.ShelfSceneName, _ => { });
            using var host = new HeadlessHost(scenes, new EnginePaths(data, streamingAssets, resourcesFolder));
            ShelfManager.SelectedBookAssetBundle = book.BundleName;
            ShelfManager.SelectedBookFileName = book.FileName;
            var act = BookExercise.Guard(faults);

            if (!act(() =>
            {
                host.World.Scenes.LoadScene(BookScene.Name);
                host.Step();
            }))
            {
                return (samples, faults, taps);
            }

            for (int round = 0; round < rounds && faults.Count == 0; round++)
            {
                BookExercise.ReadThrough(host, act, ref taps);
                for (int back = 0; back < BookExercise.MaxPages && LoadAssetFromJSON.pageNumber > 0; back++)
                {
                    var arrow = BookSystem.GetPageLoader()?.PageTurnArrowLeft;
                    if (!arrow.IsAlive() || !act(() => host.Tap(BookExercise.ScreenPointOf(arrow))))
                    {
                        break;
                    }
                }

                act(() => host.Step(SettleFrames));
                var world = host.World;
                var sample = new LiveCounts(world.AllObjects().Count(), world.LiveComponentCount, world.Tweens.ActiveCount, world.DelayedCalls.PendingCount, world.Routines.RunningCount);
                samples.Add(sample);

                // The host's memory sink keeps every message; it is emptied so that memory figures show the reader alone.
                host.LogSink.Clear();
                afterRound?.Invoke(round, sample);
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            ReaderState.ResetAll();
        }

        return (samples, [.. faults, .. sink.Faults], taps);
    }
}
