using System.Diagnostics;
using System.Globalization;
using Pageweaver.Interaction;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Times one tap on a word that sets off many identical triggers: a page of three graphics and six words whose every
/// trigger moves graphic 1 under Click and PairedClick from word 0. Each tap (its press frame and its release frame)
/// is timed on its own with a stopwatch, on a page loaded afresh, and the pairs the loader made are counted.
/// </summary>
public static class TriggerFanOut
{
    /// <summary>Runs the timings: <c>[--triggers 10,100,1000] [--repeats N]</c> taps per page.</summary>
    public static void Run(string[] args)
    {
        int repeats = PageTurnSoak.IntOption(args, "--repeats", 5);
        var counts = Array.IndexOf(args, "--triggers") is var i and >= 0 && i + 1 < args.Length
            ? args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray()
            : [10, 100, 1000];
        var (bundle, fileName, heaviest) = SamplePages.HeaviestPage();
        using var harness = new BookHarness(bundle, fileName, new Robustness.DiscardingAnalyticsClient());
        var pictures = LoadAssetFromJSON.storyBookJson!.pages![heaviest].gameObjects!.Select(g => g.imageName).ToArray();

        Console.WriteLine($"{repeats} taps on word 0 per page, each on the page loaded afresh, after one warm-up tap; times in ms.");
        Console.WriteLine("| triggers | word's paired graphics | graphic's paired objects | tap median | tap max | per trigger |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (int triggers in counts)
        {
            LoadAssetFromJSON.storyBookJson = StorySample.IdenticalTriggers(triggers, pictures);
            harness.Loader.noOfPages = 1;
            var taps = new double[repeats];
            int wordPairs = 0, graphicPairs = 0;
            for (int r = -1; r < repeats; r++)
            {
                harness.Loader.LoadPage(0, null);
                harness.Host.Step();
                var word = harness.Loader.tinkerTextObjects[0];
                wordPairs = word.GetComponent<GTinkerText>()!.pairedGraphics.Count;
                graphicPairs = harness.Loader.tinkerGraphicObjects[1].GetComponent<GTinkerGraphic>()!.PairedObjects.Count;
                var point = BookHarness.ScreenPointOf(word);
                long start = Stopwatch.GetTimestamp();
                harness.Host.Tap(point);
                if (r >= 0)
                {
                    taps[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }

            Array.Sort(taps);
            double median = taps[taps.Length / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {triggers} | {wordPairs} | {graphicPairs} | {median:F2} | {taps[^1]:F2} | {median * 1000 / triggers:F1} µs |"));
        }
    }
}
