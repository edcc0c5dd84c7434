using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Robustness;

/// <summary>
/// Long use of the library in one session: round after round, every book in turn is opened as the shelf opens it,
/// read to its end page tapping every word and graphic, then read again from its end page (even rounds) or turned
/// back page by page to the first (odd rounds). Settled on the first page, the engine's live figures are sampled;
/// a page that leaks makes a book's figures grow round after round.
/// </summary>
public sealed class LibrarySoak(string streamingAssets, string workFolder, string resourcesFolder)
{
    /// <summary>Frames the first page is left to settle before a sample, so every tap's performance has ended.</summary>
    public const int SettleFrames = 240;

    /// <summary>
    /// Reads each of <paramref name="books"/> once a round for <paramref name="rounds"/> rounds; gives, per book, one
    /// sample and the pages shown per round, with every fault seen. <paramref name="afterRound"/> runs after each round.
    /// </summary>
    public SoakResult Run(IReadOnlyList<SampleBook> books, int rounds, Action<int>? afterRound = null)
    {
        var data = Path.Combine(workFolder, "soak-data");
        Directory.CreateDirectory(data);
        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = false;
        AnalyticsHelper.UseClient(new DiscardingAnalyticsClient());
        var sink = new FaultLogSink();
        var faults = new List<string>();
        var samples = books.Select(_ => new List<LiveCounts>()).ToList();
        var pages = books.Select(_ => new List<int>()).ToList();
        int taps = 0;
        Log.AddSink(sink);
        try
        {
            var scenes = BookScene.Register(new SceneRegistry()).Register(GGameManager.ShelfSceneName, _ => { });
            using var host = new HeadlessHost(scenes, new EnginePaths(data, streamingAssets, resourcesFolder));
            var act = BookExercise.Guard(faults);
            for (int round = 0; round < rounds && faults.Count == 0 && sink.Faults.Count == 0; round++)
            {
                for (int b = 0; b < books.Count; b++)
                {
                    ShelfManager.SelectBook(books[b].BundleName, books[b].FileName);
                    if (!act(() =>
                    {
                        host.World.Scenes.LoadScene(BookScene.Name);
                        host.Step();
                    }))
                    {
                        return Result();
                    }

                    pages[b].Add(ReadRound(host, act, readAgain: round % 2 == 0, ref taps));
                    act(() => host.Step(SettleFrames));
                    var world = host.World;
                    samples[b].Add(new LiveCounts(
                        world.AllObjects().Count(), world.LiveComponentCount, world.Tweens.ActiveCount, world.DelayedCalls.PendingCount,
                        world.Routines.RunningCount, Texture.LiveCount, AudioClip.LiveCount));
                }

                // The host's memory sink keeps every message; it is emptied so that memory figures show the reader alone.
                host.LogSink.Clear();
                afterRound?.Invoke(round);
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            ReaderState.ResetAll();
        }

        return Result();

        SoakResult Result() => new(samples, pages, [.. faults, .. sink.Faults], taps);
    }

    /// <summary>One read of the open book: to its end page, then back to its first page; answers the pages shown on the way to the end.</summary>
    private static int ReadRound(HeadlessHost host, Func<Action, bool> act, bool readAgain, ref int taps)
    {
        // The end page's own buttons are left to the round's way back; a tap on home would leave the book.
        var shown = BookExercise.ReadThrough(host, act, ref taps, target => target.Name is EndPage.HomeButtonName or EndPage.ReadAgainButtonName);
        var loader = BookSystem.GetPageLoader();
        if (readAgain && loader.IsAlive() && loader.tinkerGraphicObjects.FirstOrDefault(o => o.IsAlive() && o.Name == EndPage.ReadAgainButtonName) is { } again)
        {
            act(() => host.Tap(BookExercise.ScreenPointOf(again)));
            return shown;
        }

        for (int back = 0; back < BookExercise.MaxPages && LoadAssetFromJSON.pageNumber > 0; back++)
        {
            var arrow = BookSystem.GetPageLoader()?.PageTurnArrowLeft;
            if (!arrow.IsAlive() || !act(() => host.Tap(BookExercise.ScreenPointOf(arrow))))
            {
                break;
            }
        }

        return shown;
    }
}
