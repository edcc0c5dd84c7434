using System.Diagnostics;
using System.Globalization;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Turns the pages of a sample book 1,000 times (or as many as asked) on the headless host, forward to the last page and
/// back to the first with the page history, stepping half a second of frames on each page and tapping its words and
/// graphics, and prints the world's live counts and memory on the first page before, after the first round trip, on
/// the first return after 100, 1,000 and 10,000 turns (and every tenth round trip with <c>--every-round</c>) and at the
/// end, each read after five quiet seconds there.
/// </summary>
public static class PageTurnSoak
{
    /// <summary>Runs the soak: <c>[--turns N] [--book BUNDLE FILE] [--no-store] [--every-round]</c> (usage events dropped instead of stored).</summary>
    public static void Run(string[] args)
    {
        int turns = IntOption(args, "--turns", 1000);
        var (bundle, fileName) = BookOption(args);
        bool store = !args.Contains("--no-store");
        bool everyTenth = args.Contains("--every-round");
        int nextMark = 100;
        using var harness = new BookHarness(bundle, fileName, store ? null : new Robustness.DiscardingAnalyticsClient());
        var loader = harness.Loader;
        int pages = loader.noOfPages;
        Console.WriteLine($"Book {fileName} ({bundle}), {pages} pages, {turns} turns, usage events " + (store ? "to the durable store." : "dropped."));
        // The headless host keeps every log message in memory for tests, which the desktop app does not; the soak counts
        // the errors instead, so what it reads is the app's own memory.
        Platform.Runtime.Log.RemoveSink(harness.Host.LogSink);
        var errors = new ErrorTally();
        Platform.Runtime.Log.AddSink(errors);
        StayOnPage(harness);
        Console.WriteLine(LiveCounts.Header);
        Console.WriteLine(Settled(harness).Row("first page, before"));

        var clock = Stopwatch.StartNew();
        bool forward = true;
        for (int turn = 1; turn <= turns; turn++)
        {
            if (forward && LoadAssetFromJSON.pageNumber == pages - 1)
            {
                forward = false;
            }
            else if (!forward && LoadAssetFromJSON.pageNumber == 0)
            {
                forward = true;
            }

            if (forward)
            {
                loader.LoadNextPage();
            }
            else
            {
                loader.LoadPreviousPage();
            }

            StayOnPage(harness);
            // The first round trip decodes every page's pictures into the bundle's cache, so it is the reference the rest is held to.
            int roundTrip = 2 * (pages - 1);
            bool marked = turn >= nextMark && turn < turns;
            if (LoadAssetFromJSON.pageNumber == 0 && (turn == roundTrip || marked || (everyTenth && turn % (roundTrip * 10) == 0)))
            {
                Console.WriteLine(Settled(harness).Row($"first page, after {turn} turns"));
                while (nextMark <= turn)
                {
                    nextMark *= 10;
                }
            }
        }

        while (LoadAssetFromJSON.pageNumber != 0)
        {
            loader.LoadPreviousPage();
            StayOnPage(harness);
        }

        Console.WriteLine(Settled(harness).Row($"first page, after {turns} turns"));
        Console.WriteLine($"{turns} turns in {clock.Elapsed.TotalSeconds:F1} s; page history {loader.m_stackPageHistory.Count} deep; {errors.Counts.Values.Sum()} errors logged:");
        Platform.Runtime.Log.RemoveSink(errors);
        foreach (var error in errors.Counts)
        {
            Console.WriteLine($"  {error.Value} x {error.Key}");
        }
    }

    // The taps' highlights and a page's own performances run on for a few seconds; the counts are read once they are
    // over, so what they show is what the page keeps, not what happened to be moving at that frame.
    // The usage log's writer and the event store's thread may still be behind the headless frames, which run unpaced
    // (a child turns a page every few seconds, these in a few milliseconds); the reading says how many events were
    // waiting and waits for both, so the entries in flight are not counted as what the app keeps.
    private static LiveCounts Settled(BookHarness harness)
    {
        harness.Host.Step(60 * 5);
        Console.WriteLine($"  (events waiting for the store at this reading: {Analytics.AnalyticsHelper.Waiting})");
        Analytics.DataCollection.Flush();
        Analytics.AnalyticsHelper.Flush();
        return LiveCounts.Of(harness.World);
    }

    // Half a second on the page, with taps on its first words as a child might; a tap that turns the page ends the taps.
    private static void StayOnPage(BookHarness harness)
    {
        harness.Host.Step();
        int page = LoadAssetFromJSON.pageNumber;
        foreach (var word in harness.Loader.tinkerTextObjects.Take(6).ToArray())
        {
            if (!word.IsAlive() || LoadAssetFromJSON.pageNumber != page)
            {
                break;
            }

            harness.Host.Tap(BookHarness.ScreenPointOf(word));
        }

        harness.Host.Step(30);
    }

    internal static int IntOption(string[] args, string name, int fallback) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;

    internal static (string Bundle, string FileName) BookOption(string[] args) =>
        Array.IndexOf(args, "--book") is var i and >= 0 && i + 2 < args.Length ? (args[i + 1], args[i + 2]) : ("differentplaces", "DifferentPlaces_EN_L2");
}
