using System.IO.Compression;
using System.Text.Json;

namespace Pageweaver.Robustness;

/// <summary>Reads the sample library (the catalogue and its zip bundles) into memory, one <see cref="SampleBook"/> per catalogue title.</summary>
public static class SampleLibrary
{
    /// <summary>Every title of the catalogue in <paramref name="streamingAssets"/>, in catalogue order, each bundle read once.</summary>
    public static IReadOnlyList<SampleBook> Load(string streamingAssets)
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(streamingAssets, "catalogue.json")));
        var books = new List<SampleBook>();
        foreach (var book in catalogue.RootElement.EnumerateArray())
        {
            var bundleName = book.GetProperty("BookAssetBundleName").GetString()!;
            var files = ReadZip(Path.Combine(streamingAssets, "AssetBundles", bundleName));
            foreach (var title in book.GetProperty("BookTitleTranslations").EnumerateArray())
            {
                books.Add(new SampleBook(bundleName, title.GetProperty("BookFileName").GetString()!, files));
            }
        }

        return books;
    }

    /// <summary>The repository's StreamingAssets folder, found above <paramref name="start"/>.</summary>
    public static string FindStreamingAssets(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pageweaver.slnx")))
            {
                return Path.Combine(folder.FullName, "StreamingAssets");
            }
        }

        throw new DirectoryNotFoundException("No Pageweaver.slnx above " + start + "; pass the StreamingAssets folder.");
    }

    private static Dictionary<string, byte[]> ReadZip(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files[entry.FullName] = copy.ToArray();
        }

        return files;
    }
}
