using System.Numerics;
using Pageweaver.Analytics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;
using Pageweaver.Story;

namespace Pageweaver.Robustness;

/// <summary>
/// Opens a broken book on the headless host as a child would meet it: the shelf's selection, the book scene, then
/// on every page a tap on each word and graphic, a pause for what they perform, and the right arrow; at the end the
/// back key. Every failure that escapes the host, or that the frame loop has to catch, is a fault of the case.
/// </summary>
public sealed class BookExercise(string workFolder, string resourcesFolder)
{
    /// <summary>At most this many pages are turned, so books of multiplied pages stay bounded.</summary>
    public const int MaxPages = 30;

    /// <summary>At most this many words and graphics are tapped on one page, so enormous stanzas stay bounded.</summary>
    public const int MaxTapsPerPage = 16;

    /// <summary>Frames left after a page's taps for their performances to run.</summary>
    public const int SettleFrames = 20;

    /// <summary>Opens and reads <paramref name="book"/>, reporting what happened.</summary>
    public CaseResult Run(MutatedBook book)
    {
        var data = Path.Combine(workFolder, "data");
        var streaming = Path.Combine(workFolder, "StreamingAssets");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(streaming, "AssetBundles"));
        File.WriteAllBytes(Path.Combine(streaming, "AssetBundles", book.BundleName), book.Zip);

        ReaderState.ResetAll();
        ShelfManager.AutoNarrate = book.Seed % 3 == 0;
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        var sink = new FaultLogSink();
        var escaped = new List<string>();
        int pages = 0, taps = 0;
        var responded = false;
        Log.AddSink(sink);
        try
        {
            var scenes = BookScene.Register(new SceneRegistry()).Register(GGameManager.ShelfSceneName, _ => { });
            using var host = new HeadlessHost(scenes, new EnginePaths(data, streaming, resourcesFolder), randomSeed: book.Seed);
            ShelfManager.SelectedBookAssetBundle = book.BundleName;
            ShelfManager.SelectedBookFileName = book.FileName;
            var act = Guard(escaped);

            if (act(() =>
            {
                host.World.Scenes.LoadScene(BookScene.Name);
                host.Step();
            }))
            {
                pages = ReadThrough(host, act, ref taps);
                responded = act(() =>
                {
                    host.PressKey(Key.Escape);
                    host.Step();
                });
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            ReaderState.ResetAll();
        }

        return new CaseResult(book, [.. escaped, .. sink.Faults], sink.Warnings, sink.Errors, sink.FirstErrors, pages, taps, responded);
    }

    /// <summary>Runs one step of a case and answers whether it returned; a failure that escapes it is kept in <paramref name="faults"/>.</summary>
    internal static Func<Action, bool> Guard(List<string> faults) => action =>
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex)
        {
            faults.Add("reached the host: " + FaultLogSink.Describe(ex));
            return false;
        }
    };

    /// <summary>
    /// Reads from the page shown to the last: taps each page's words and graphics (all but those <paramref name="leaveAlone"/>
    /// picks), lets them perform, taps the right arrow; answers the pages shown.
    /// </summary>
    internal static int ReadThrough(HeadlessHost host, Func<Action, bool> act, ref int taps, Func<SceneObject, bool>? leaveAlone = null)
    {
        int pages = 0;
        while (pages < MaxPages && BookSystem.GetPageLoader() is { } loader && loader.IsAlive())
        {
            pages++;
            var page = LoadAssetFromJSON.pageNumber;
            var targets = loader.tinkerTextObjects.Concat(loader.tinkerGraphicObjects).Take(MaxTapsPerPage).ToList();
            foreach (var target in targets)
            {
                // A tap may turn the page (a navigation performance), taking the rest of this page's objects with it.
                if (!target.IsAlive() || !target.ActiveInHierarchy || LoadAssetFromJSON.pageNumber != page || leaveAlone?.Invoke(target) == true)
                {
                    continue;
                }

                taps++;
                if (!act(() => host.Tap(ScreenPointOf(target))))
                {
                    return pages;
                }
            }

            if (!act(() => host.Step(SettleFrames)))
            {
                return pages;
            }

            var arrow = loader.IsAlive() ? loader.PageTurnArrowRight : null;
            if (!arrow.IsAlive() || !arrow.ActiveInHierarchy)
            {
                return pages;
            }

            var before = LoadAssetFromJSON.pageNumber;
            if (!act(() => host.Tap(ScreenPointOf(arrow))) || LoadAssetFromJSON.pageNumber == before)
            {
                return pages;
            }
        }

        return pages;
    }

    /// <summary>The screen point over the centre of an object's collider, or else of its rectangle or position.</summary>
    internal static Vector2 ScreenPointOf(SceneObject obj)
    {
        Vector3 world;
        if (obj.GetComponent<Collider2D>() is { } collider)
        {
            var bounds = collider.Bounds;
            world = new Vector3(bounds.Center.X, bounds.Center.Y, 0);
        }
        else if (obj.RectTransform is { } rect)
        {
            var corners = rect.GetWorldCorners();
            world = (corners[0] + corners[2]) / 2f;
        }
        else
        {
            world = obj.Transform.Position;
        }

        var screen = Camera.Main is { } camera ? camera.WorldToScreenPoint(world) : Vector3.Zero;
        return new Vector2(screen.X, screen.Y);
    }
}
