using BenchmarkDotNet.Attributes;
using Pageweaver.Bench.Reader;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>
/// Assembling the heaviest page of the sample library with <c>LoadPage</c> on the headless host, its pictures already
/// decoded (the bundle keeps what it loaded), with the frame after it, where the new components start (the two apart: <c>page-assembly</c>).
/// </summary>
[MemoryDiagnoser]
public class PageAssemblyBenchmark
{
    private BookHarness? harness;
    private int page;

    [GlobalSetup]
    public void Setup()
    {
        var (bundle, fileName, heaviest) = SamplePages.HeaviestPage();
        page = heaviest;
        harness = new BookHarness(bundle, fileName, new Robustness.DiscardingAnalyticsClient());
        harness.Loader.LoadPage(page, null);
        harness.Host.Step();
        Console.WriteLine($"// Heaviest page: {fileName} page {page}: {harness.Loader.tinkerGraphicObjects.Count} graphics, {harness.Loader.tinkerTextObjects.Count} words, {LoadAssetFromJSON.storyBookJson!.pages![page].triggers?.Length ?? 0} triggers");
    }

    [GlobalCleanup]
    public void Cleanup() => harness?.Dispose();

    [Benchmark]
    public int LoadPageAndFirstFrame()
    {
        harness!.Loader.LoadPage(page, null);
        harness.Host.Step();
        return harness.Loader.tinkerTextObjects.Count;
    }
}
