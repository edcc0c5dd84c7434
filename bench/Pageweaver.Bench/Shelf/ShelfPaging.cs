/*
 * Drives the real shelf scene without a window, clicking its own navigation buttons, to show
 * whether covers and memory stay level as pages are turned. Run prepares the shared reader state
 * and a temporary data folder, loads the scene, and then pages to the end and back, stepping one
 * frame after each click. Row prints one table line at chosen points, after a wait on the covers.
 */
using System.Diagnostics;
using Pageweaver.Analytics;
using Pageweaver.Bench.Reader;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Shelf;

namespace Pageweaver.Bench.Shelf;

/// <summary>
/// "shelf-paging FOLDER": opens the shelf of a streaming-assets folder on the headless host, times the shelf scene's
/// first frame, then pages forward through every shelf page of level 1 and back, printing after every few pages the
/// covers held decoded, their pixels, the live textures and the memory after a full collection.
/// </summary>
public static class ShelfPaging
{
    /// <summary>Runs the paging on the folder named by the arguments.</summary>
    public static void Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: shelf-paging STREAMING-ASSETS-FOLDER");
            Environment.Exit(2);
            return;
        }

        // An empty data folder for each run, so nothing saved by an earlier run can affect the
        // figures.
        var data = Directory.CreateTempSubdirectory("pageweaver-bench-shelf-");
        try
        {
            ReaderState.ResetAll();
            AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
            var paths = new EnginePaths(data.FullName, args[0], Path.Combine(AppContext.BaseDirectory, "Resources"));
            using var host = new HeadlessHost(ShelfScene.Register(new SceneRegistry()), paths);
            // Started once the host exists, so the time covers loading the scene and its first
            // frame, not building the host.
            var clock = Stopwatch.StartNew();
            host.World.Scenes.LoadScene(ShelfScene.Name);
            host.Step();
            var first = clock.Elapsed.TotalMilliseconds;
            var shelf = host.World.FindObjectOfType<ShelfUI>()!;
            var catalogue = host.World.FindObjectOfType<BookInfoManager>()!;
            Console.WriteLine($"{catalogue.GetTotalBookCount()} books, {shelf.ShelfBooks.Count} at level 1; first shelf frame {first:F1} ms");
            foreach (var error in host.LogSink.At(LogLevel.Error).Take(3))
            {
                Console.WriteLine("error: " + error);
            }

            Console.WriteLine("| pages turned | covers decoded | their pixels | live textures | managed heap | committed heap | working set |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            // Division rounded up: 10 books at 4 to a page give (10 + 3) / 4 = 3 pages. An empty
            // shelf gives 0, and neither loop below runs.
            int pages = (shelf.ShelfBooks.Count + shelf.m_bookCoversCount - 1) / shelf.m_bookCoversCount;
            // Comes before every Row, so the figures do not depend on how far the work on the
            // covers has got.
            catalogue.Covers.WaitForBeside();
            Row(0, catalogue, host.World);
            var forward = shelf.m_navigationButtonRight!;
            var back = shelf.m_navigationButtonLeft!;
            int turned = 0;
            // Starts at 1 because the first page is already showing: 3 pages take 2 clicks.
            for (int p = 1; p < pages; p++)
            {
                forward.Click();
                host.Step();
                turned++;
                // With 25 pages there are 24 turns, and rows appear after 10, 20 and 24.
                if (turned % 10 == 0 || p == pages - 1)
                {
                    catalogue.Covers.WaitForBeside();
                    Row(turned, catalogue, host.World);
                }
            }

            // As many clicks back as forward, ending on the first page again. turned keeps
            // counting, so the last row shows twice the forward turns, and its memory can be held
            // against row 0, taken on the same page.
            for (int p = 1; p < pages; p++)
            {
                back.Click();
                host.Step();
                turned++;
            }

            catalogue.Covers.WaitForBeside();
            Row(turned, catalogue, host.World);
        }
        finally
        {
            // The host is disposed on leaving the try block, so by now it has let go of the state
            // and the folder that are cleared here, also after an exception.
            ReaderState.ResetAll();
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Pixels are in millions, so one 2048 x 1536 cover counts as 3.15 M; the MB columns divide by
    /// 1,048,576.
    /// </summary>
    private static void Row(int turned, BookInfoManager catalogue, World world)
    {
        var counts = LiveCounts.Of(world);
        Console.WriteLine($"| {turned} | {catalogue.Covers.DecodedCount} | {catalogue.Covers.DecodedPixels / 1e6:F2} M | {Texture.LiveCount} | {counts.ManagedBytes / 1048576.0:F1} MB | {counts.CommittedBytes / 1048576.0:F1} MB | {counts.WorkingSetBytes / 1048576.0:F1} MB |");
    }
}
