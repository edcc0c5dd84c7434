using System.IO.Compression;
using System.Text.Json;
using Pageweaver.Platform.Json;
using Pageweaver.Story;

namespace Pageweaver.Bench.Reader;

/// <summary>The sample library shipped in the repository's StreamingAssets folder, and look-ups over its story documents.</summary>
public static class SampleLibrary
{
    /// <summary>The repository's StreamingAssets folder, found above the benchmark's own folder.</summary>
    public static string StreamingAssetsFolder { get; } = FindStreamingAssets();

    /// <summary>Every book of the catalogue: its bundle name and story file name.</summary>
    public static IReadOnlyList<(string Bundle, string FileName)> Books()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(StreamingAssetsFolder, "catalogue.json")));
        return [.. catalogue.RootElement.EnumerateArray().SelectMany(book => book.GetProperty("BookTitleTranslations").EnumerateArray()
            .Select(title => (book.GetProperty("BookAssetBundleName").GetString()!, title.GetProperty("BookFileName").GetString()!)))];
    }

    /// <summary>The text of a book's story document, read straight from its bundle's zip file.</summary>
    public static string DocumentText(string bundle, string fileName)
    {
        using var archive = ZipFile.OpenRead(Path.Combine(StreamingAssetsFolder, "AssetBundles", bundle));
        var entryName = "stories/" + fileName.ToLowerInvariant() + ".json";
        var entry = archive.GetEntry(entryName) ?? throw new InvalidOperationException($"{bundle} has no {entryName}.");
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }

    /// <summary>The book whose story document is the longest text.</summary>
    public static (string Bundle, string FileName, string Text) LargestDocument() =>
        Books().Select(b => (b.Bundle, b.FileName, Text: DocumentText(b.Bundle, b.FileName))).MaxBy(b => b.Text.Length);

    /// <summary>The heaviest page of the library: the most graphics, then the most words, then the most triggers.</summary>
    public static (string Bundle, string FileName, int Page) HeaviestPage() =>
        Books().SelectMany(b => RecordReader.FromJson<StoryBookJson>(DocumentText(b.Bundle, b.FileName))!.pages!
                .Select((page, number) => (b.Bundle, b.FileName, Page: number, Weight: Weight(page))))
            .MaxBy(p => p.Weight) is var (bundle, fileName, pageNumber, _) ? (bundle, fileName, pageNumber) : default;

    private static (int, int, int) Weight(PageClass page) =>
        (page.gameObjects?.Length ?? 0, page.texts?.Sum(t => t.text.Split(' ').Length) ?? 0, page.triggers?.Length ?? 0);

    private static string FindStreamingAssets()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return Path.Combine(folder.FullName, "StreamingAssets");
            }
        }

        throw new InvalidOperationException("The benchmarks run outside the repository: Pageweaver.slnx was not found above " + AppContext.BaseDirectory);
    }
}
