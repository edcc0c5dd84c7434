using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;
using Pageweaver.Shelf;

namespace Pageweaver.Settings;

/// <summary>
/// Takes an imported book off the shelf for good: its entry out of the catalogue (rewritten whole, so a crash leaves the
/// old or the new list) under the folder's lock that imports take too, then its bundle and its covers out of the
/// streaming-assets folder. Only files inside that folder
/// are ever deleted, whatever the entry names.
/// </summary>
public static class BookRemoval
{
    /// <summary>Removes the imported book of <paramref name="i_bundle"/>; null when it is gone, else why not in plain words.</summary>
    public static string? Remove(EnginePaths i_paths, string i_bundle)
    {
        if (!AssetBundle.IsPlainBundleName(i_bundle))
        {
            return $"\"{i_bundle}\" is not the name of a book's bundle";
        }

        // The same lock as the imports', so a book coming in at the same moment is neither lost nor doubled.
        using var hold = FolderLock.Wait(i_paths.StreamingAssetsFolder);
        var catalogue = Path.Combine(i_paths.StreamingAssetsFolder, BookCatalogue.FileName);
        JsonArray entries;
        try
        {
            entries = JsonNode.Parse(RegularFile.ReadAllText(catalogue)) as JsonArray ?? throw new JsonException("it is not a list of books");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return $"the shelf's list of books cannot be read ({ex.Message.TrimEnd('.')})";
        }

        var books = entries.Where(entry => entry is JsonObject book && (string?)book["BookAssetBundleName"] == i_bundle && (bool?)book["Imported"] == true).ToList();
        if (books.Count == 0)
        {
            return "it is not a book that was added to this shelf";
        }

        var covers = books.SelectMany(book => book!["BookCover"] as JsonArray ?? []).Select(cover => (string?)cover?["BookCoverSprite"]).OfType<string>().ToList();
        foreach (var book in books)
        {
            entries.Remove(book);
        }

        try
        {
            AtomicFile.WriteAllText(catalogue, entries.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Delete(i_paths, Path.Combine(AssetBundle.BundlesFolderName, i_bundle));
            foreach (var cover in covers)
            {
                Delete(i_paths, cover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"its files cannot be deleted ({ex.Message.TrimEnd('.')})";
        }

        Log.Info("The book \"{0}\" was removed from the shelf and its bundle deleted.", i_bundle);
        return null;
    }

    private static void Delete(EnginePaths paths, string relative)
    {
        var root = Path.GetFullPath(paths.StreamingAssetsFolder);
        var path = Path.GetFullPath(Path.Combine(root, relative));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning("The file \"{0}\" lies outside the streaming-assets folder and is not deleted.", relative);
            return;
        }

        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
