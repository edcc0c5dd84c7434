using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Pageweaver.Bench.Reader;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench;

/// <summary>
/// Reading a story document into records, against parsing the same text into a JSON document, the floor that a single
/// pass over the text can be held to: a synthetic document of 200 pages and the largest document of the sample library.
/// </summary>
[MemoryDiagnoser]
public class RecordReaderBenchmark
{
    private string text = "";

    /// <summary>The document read: "synthetic-200" (200 generated pages) or "largest-sample".</summary>
    [Params("synthetic-200", "largest-sample")]
    public string Document { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Document == "largest-sample")
        {
            var (bundle, fileName, sample) = SamplePages.LargestDocument();
            text = sample;
            Console.WriteLine($"// Story document: {fileName} of {bundle}, {text.Length} characters");
        }
        else
        {
            text = StorySample.Text(200);
            Console.WriteLine($"// Story document: 200 generated pages, {text.Length} characters");
        }
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(text);
        return document.RootElement.GetProperty("pages").GetArrayLength();
    }

    [Benchmark]
    public int RecordReaderFromJson() => RecordReader.FromJson<StoryBookJson>(text)!.pages!.Length;
}
