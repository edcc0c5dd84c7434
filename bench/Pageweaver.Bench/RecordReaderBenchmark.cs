using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Pageweaver.Platform.Json;
using Pageweaver.Story;

namespace Pageweaver.Bench;

/// <summary>
/// Reading a 200-page story document into records, against parsing the same text into a JSON document,
/// the floor that a single pass over the text can be held to.
/// </summary>
[MemoryDiagnoser]
public class RecordReaderBenchmark
{
    private string text = "";

    [Params(200)]
    public int Pages { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        text = StorySample.Text(Pages);
        Console.WriteLine($"// Story document: {Pages} pages, {text.Length} characters");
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
