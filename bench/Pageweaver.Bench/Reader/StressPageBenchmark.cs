using BenchmarkDotNet.Attributes;
using Pageweaver.Bench.Reader;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Assembling a generated page on the headless host: the stress page of 40 graphics, 120 words and 60 triggers, and
/// pages of 10 to 1,000 elements in the same proportions (2 graphics, 6 words, 3 triggers in every 11), to show the
/// time per element, with the frame after it, where the new components start (the two apart: <c>page-assembly</c>).
/// The graphics show the sample library's pictures, already decoded.
/// </summary>
[MemoryDiagnoser]
public class StressPageBenchmark
{
    private BookHarness? harness;

    /// <summary>The page's elements: graphics, words and triggers together; 220 is the stress page.</summary>
    [Params(11, 110, 220, 1100)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (bundle, fileName, heaviest) = SamplePages.HeaviestPage();
        harness = new BookHarness(bundle, fileName, new Robustness.DiscardingAnalyticsClient());
        var pictures = LoadAssetFromJSON.storyBookJson!.pages![heaviest].gameObjects!.Select(g => g.imageName).ToArray();
        var unit = Elements / 11;
        LoadAssetFromJSON.storyBookJson = StorySample.OnePage(unit * 2, unit * 6, unit * 3, pictures);
        harness.Loader.LoadPage(0, null);
        harness.Host.Step();
        Console.WriteLine($"// Generated page: {harness.Loader.tinkerGraphicObjects.Count} graphics, {harness.Loader.tinkerTextObjects.Count} words, {unit * 3} triggers");
    }

    [GlobalCleanup]
    public void Cleanup() => harness?.Dispose();

    [Benchmark]
    public int LoadPageAndFirstFrame()
    {
        harness!.Loader.LoadPage(0, null);
        harness.Host.Step();
        return harness.Loader.tinkerTextObjects.Count;
    }
}
