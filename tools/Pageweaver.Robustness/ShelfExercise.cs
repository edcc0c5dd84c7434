using Pageweaver.Analytics;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Robustness;

/// <summary>
/// Starts the app on the shelf with a damaged catalogue, as a child would meet it: pages through the shelf to its last
/// page and back, taps a cover, lets the book scene come in, presses the back key to return to the shelf and taps a
/// cover again. Every failure that escapes the host or that the frame loop has to catch is a fault, and so is a
/// catalogue message said again on the second visit to the shelf.
/// </summary>
public sealed class ShelfExercise
{
    /// <summary>Frames from a cover tap until the book scene has replaced the shelf (0.5 s, the load, 3 s held back).</summary>
    public const int LaunchFrames = 300;

    private readonly string workFolder;
    private readonly string streaming;
    private readonly string resourcesFolder;

    /// <summary>Copies the sample library's bundles and covers once into <paramref name="workFolder"/>; each case then only replaces the catalogue.</summary>
    public ShelfExercise(string sampleStreamingAssets, string workFolder, string resourcesFolder)
    {
        this.workFolder = workFolder;
        this.resourcesFolder = resourcesFolder;
        streaming = Path.Combine(workFolder, "ShelfStreamingAssets");
        foreach (var file in Directory.EnumerateFiles(sampleStreamingAssets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(streaming, Path.GetRelativePath(sampleStreamingAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Runs the shelf with <paramref name="catalogue"/> in place of the sample catalogue.</summary>
    public ShelfCaseResult Run(DamagedCatalogue catalogue)
    {
        var path = Path.Combine(streaming, BookCatalogue.FileName);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }

        if (catalogue.Text is { } text)
        {
            File.WriteAllBytes(path, text);
        }
        else
        {
            File.Delete(path);
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }

        var data = Path.Combine(workFolder, "shelf-data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        Directory.CreateDirectory(data);
        ReaderState.ResetAll();
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        var sink = new FaultLogSink();
        var faults = new List<string>();
        int books = 0, launches = 0;
        var responded = false;
        Log.AddSink(sink);
        try
        {
            using var host = new HeadlessHost(ShelfScene.Register(BookScene.Register(new SceneRegistry())), new EnginePaths(data, streaming, resourcesFolder), randomSeed: catalogue.Seed);
            var act = BookExercise.Guard(faults);
            if (act(() =>
            {
                host.World.Scenes.LoadScene(ShelfScene.Name);
                host.Step();
            }))
            {
                books = host.World.FindObjectOfType<BookInfoManager>()?.GetTotalBookCount() ?? 0;
                var said = CatalogueMessages(host);
                launches += Visit(host, act, catalogue.Seed) ? 1 : 0;
                act(() =>
                {
                    host.PressKey(Key.Escape);
                    host.Step(30);
                });
                launches += Visit(host, act, catalogue.Seed + 1) ? 1 : 0;
                if (CatalogueMessages(host) != said)
                {
                    faults.Add($"the catalogue's messages were said again on the second shelf visit ({said} then {CatalogueMessages(host)})");
                }

                responded = act(() => host.Step());
            }
        }
        finally
        {
            Log.RemoveSink(sink);
            ReaderState.ResetAll();
        }

        return new ShelfCaseResult(catalogue, [.. faults, .. sink.Faults], sink.Warnings, sink.Errors, sink.FirstErrors, books, launches, responded);
    }

    /// <summary>On the shelf (if it is up): pages to the end and back, then taps one cover; answers whether the book scene came in.</summary>
    private static bool Visit(HeadlessHost host, Func<Action, bool> act, int seed)
    {
        if (host.World.FindObjectOfType<ShelfUI>() is not { } screen || !screen.IsAlive())
        {
            return false;
        }

        foreach (var arrow in new[] { screen.m_navigationButtonRight, screen.m_navigationButtonLeft })
        {
            for (int page = 0; page < 25 && arrow.IsAlive() && arrow.SceneObject.ActiveInHierarchy && screen.IsAlive(); page++)
            {
                if (!act(() => host.Tap(BookExercise.ScreenPointOf(arrow.SceneObject))))
                {
                    return false;
                }
            }
        }

        var covers = screen.IsAlive() ? screen.m_bookCovers : null;
        if (covers is not { Count: > 0 } || covers[seed % covers.Count] is not { } cover || !cover.IsAlive())
        {
            return false;
        }

        act(() =>
        {
            host.Tap(BookExercise.ScreenPointOf(cover.m_bookCoverImage.IsAlive() ? cover.m_bookCoverImage.SceneObject : cover.SceneObject));
            host.Step(LaunchFrames);
        });
        return host.World.FindObjectOfType<ShelfUI>() is null;
    }

    private static int CatalogueMessages(HeadlessHost host) =>
        host.LogSink.Entries.Count(e => e.Message.StartsWith("The book catalogue", StringComparison.Ordinal) || e.Message.StartsWith("The cover ", StringComparison.Ordinal));
}
