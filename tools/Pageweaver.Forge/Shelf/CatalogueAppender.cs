using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Forge.Generation;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Forge.Shelf;

/// <summary>Puts a book on a shelf: its bundle and cover into a streaming-assets folder, and its entry into that folder's catalogue.</summary>
internal static class CatalogueAppender
{
    /// <summary>
    /// Copies the bundle and the cover into the folder and adds the entry at the catalogue's end, or in place of an
    /// earlier copy of the same book. The folder is locked meanwhile and the catalogue read under the lock, so imports at
    /// the same time each add to what the one before wrote; every file is written atomically. A catalogue that is not a
    /// JSON array, holds an entry that is not an object, or names a different book by the same bundle name is left
    /// untouched and refused before anything is copied.
    /// </summary>
    /// <param name="streamingAssets">The shelf's folder (AssetBundles/, Covers/, catalogue.json).</param>
    /// <param name="entry">The book's entry; its cover paths are relative to the folders.</param>
    /// <param name="bundle">The packed bundle to copy into AssetBundles/.</param>
    /// <param name="sourceFolder">The folder the entry's cover paths are relative to.</param>
    /// <returns>The book's index in the catalogue.</returns>
    /// <exception cref="IOException">The catalogue cannot be read as a list of entries, the name is a different book's, or a file cannot be written (the message names it).</exception>
    public static int Add(string streamingAssets, CatalogueEntry entry, string bundle, string sourceFolder)
    {
        Directory.CreateDirectory(streamingAssets);
        using var hold = FolderLock.Wait(streamingAssets);
        var catalogue = Path.Combine(streamingAssets, SampleLibrary.CatalogueFile);
        var entries = new JsonArray();
        if (RegularFile.KindOf(catalogue) != FileKind.Missing)
        {
            try
            {
                entries = JsonNode.Parse(RegularFile.ReadAllText(catalogue)) as JsonArray
                    ?? throw new IOException($"{catalogue} is not a list of catalogue entries; it is left as it is.");
            }
            catch (JsonException ex)
            {
                throw new IOException($"{catalogue} is not readable JSON ({ex.Message}); it is left as it is.", ex);
            }
        }
        var shelfBundle = Path.Combine(streamingAssets, SampleLibrary.BundleFolder, entry.Bundle);
        var index = CataloguePlace.Find(catalogue, entries, entry, bundle, shelfBundle);
        Copy(bundle, shelfBundle);
        foreach (var (_, cover) in entry.Covers)
            Copy(Path.Combine(sourceFolder, cover), Path.Combine(streamingAssets, cover));
        // Marked as imported, so the teachers' settings page may delete it; the authored sample library it can only hide.
        var added = entry.ToJson();
        added["Imported"] = true;
        if (index >= 0)
            entries[index] = added;
        else
        {
            entries.Add((JsonNode)added);
            index = entries.Count - 1;
        }
        AtomicFile.WriteAllText(catalogue, CatalogueWriter.Text(entries));
        return index;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(to))!);
        AtomicFile.Copy(from, to);
    }
}
