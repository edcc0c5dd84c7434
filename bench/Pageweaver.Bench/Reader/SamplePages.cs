using Pageweaver.Platform.Json;
using Pageweaver.Robustness;
using Pageweaver.StoryDocument;

namespace Pageweaver.Bench.Reader;

/// <summary>The sample library as the benchmarks pick from it: its folder, its story documents, the largest of them and the heaviest page.</summary>
public static class SamplePages
{
    /// <summary>The repository's StreamingAssets folder, found above the benchmark's own folder.</summary>
    public static string StreamingAssetsFolder { get; } = SampleLibrary.FindStreamingAssets(AppContext.BaseDirectory);

    /// <summary>The book whose story document is the longest text.</summary>
    public static (string Bundle, string FileName, string Text) LargestDocument() =>
        Documents().MaxBy(b => b.Text.Length);

    /// <summary>The heaviest page of the library: the most graphics, then the most words, then the most triggers.</summary>
    public static (string Bundle, string FileName, int Page) HeaviestPage() =>
        Documents().SelectMany(b => RecordReader.FromJson<StoryBookJson>(b.Text)!.pages!
                .Select((page, number) => (b.Bundle, b.FileName, Page: number, Weight: Weight(page))))
            .MaxBy(p => p.Weight) is var (bundle, fileName, pageNumber, _) ? (bundle, fileName, pageNumber) : default;

    /// <summary>Every title of the catalogue with the text of its story document, as the bundle holds it.</summary>
    public static IEnumerable<(string Bundle, string FileName, string Text)> Documents() =>
        SampleLibrary.Load(StreamingAssetsFolder).Select(book =>
            (book.BundleName, book.FileName, new StreamReader(new MemoryStream(book.Files["stories/" + book.FileName.ToLowerInvariant() + ".json"])).ReadToEnd()));

    private static (int, int, int) Weight(PageClass page) =>
        (page.gameObjects?.Length ?? 0, page.texts?.Sum(t => t.text.Split(' ').Length) ?? 0, page.triggers?.Length ?? 0);
}
