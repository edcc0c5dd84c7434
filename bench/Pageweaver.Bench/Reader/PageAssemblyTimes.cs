using System.Diagnostics;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Times page assembly apart from the frame after it, each on its own with a stopwatch: <c>LoadPage</c> of the heaviest
/// sample page and of generated pages of 11 to 1,100 elements (2 graphics, 6 words and 3 triggers in every 11; 220 is
/// the stress page), then the first frame, where the new components start, and a later frame on the built page. A warm-up pass runs first.
/// </summary>
public static class PageAssemblyTimes
{
    /// <summary>Runs the timings: <c>[--repeats N]</c> page loads per page.</summary>
    public static void Run(string[] args)
    {
        int repeats = PageTurnSoak.IntOption(args, "--repeats", 500);
        var (bundle, fileName, heaviest) = SamplePages.HeaviestPage();
        using var harness = new BookHarness(bundle, fileName, new Robustness.DiscardingAnalyticsClient());
        var sample = LoadAssetFromJSON.storyBookJson!;
        var pictures = sample.pages![heaviest].gameObjects!.Select(g => g.imageName).ToArray();
        var pages = new List<(string Label, StoryBookJson Document, int Page)> { ($"{fileName} page {heaviest}", sample, heaviest) };
        foreach (int elements in new[] { 11, 110, 220, 1100 })
        {
            int unit = elements / 11;
            pages.Add(($"generated, {elements} elements", StorySample.OnePage(unit * 2, unit * 6, unit * 3, pictures), 0));
        }

        // A first pass over every page lets the JIT finish compiling the hot code, so the printed pass sees the app's steady state.
        foreach (var (_, document, page) in pages)
        {
            Time(harness, document, page, repeats);
        }

        Console.WriteLine($"{repeats} loads of each page after a first pass over all of them and {repeats / 5} warm-up loads; times in ms, per element in µs.");
        Console.WriteLine("| page | graphics | words | triggers | LoadPage median | LoadPage p99 | first frame median | first frame p99 | LoadPage per element | both per element | later frame median |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (label, document, page) in pages)
        {
            Console.WriteLine($"| {label} | " + Time(harness, document, page, repeats));
        }
    }

    // Loads the page repeatedly and answers the table row's figures after its label.
    private static string Time(BookHarness harness, StoryBookJson document, int page, int repeats)
    {
        LoadAssetFromJSON.storyBookJson = document;
        harness.Loader.noOfPages = document.pages!.Length;
        var load = new double[repeats];
        var frame = new double[repeats];
        for (int i = -repeats / 5; i < repeats; i++)
        {
            long start = Stopwatch.GetTimestamp();
            harness.Loader.LoadPage(page, null);
            long loaded = Stopwatch.GetTimestamp();
            harness.Host.Step();
            long stepped = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                load[i] = Stopwatch.GetElapsedTime(start, loaded).TotalMilliseconds;
                frame[i] = Stopwatch.GetElapsedTime(loaded, stepped).TotalMilliseconds;
            }
        }

        // A frame on the page once it is built: what the page costs every frame from then on.
        var steady = new double[120];
        for (int i = 0; i < steady.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            harness.Host.Step();
            steady[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(steady);
        var record = document.pages[page];
        int graphics = record.gameObjects?.Length ?? 0;
        int words = harness.Loader.tinkerTextObjects.Count;
        int triggers = record.triggers?.Length ?? 0;
        int elements = graphics + words + triggers;
        Array.Sort(load);
        Array.Sort(frame);
        double loadMedian = Median(load);
        double frameMedian = Median(frame);
        return FormattableString.Invariant($"{graphics} | {words} | {triggers} | {loadMedian:F3} | {P99(load):F3} | {frameMedian:F3} | {P99(frame):F3} | {loadMedian * 1000 / elements:F2} | {(loadMedian + frameMedian) * 1000 / elements:F2} | {Median(steady):F3} |");
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double P99(double[] sorted) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
}
