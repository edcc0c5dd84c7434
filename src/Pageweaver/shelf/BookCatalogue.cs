using System.Text.Json;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Shelf;

/// <summary>
/// Reads the shelf's catalogue from "catalogue.json" in the streaming-assets folder: a JSON array of books in
/// book-index order, each with its bundle name, its covers (PNG paths inside the streaming-assets folder) and its
/// story documents. A missing or broken catalogue is reported and gives an empty shelf; a cover that cannot be
/// read is reported and leaves that cover without a picture.
/// </summary>
public static class BookCatalogue
{
    /// <summary>The catalogue's file name in the streaming-assets folder.</summary>
    public const string FileName = "catalogue.json";

    /// <summary>Pixels of a cover picture per world unit.</summary>
    private const float CoverPixelsPerUnit = 100f;

    /// <summary>The books of the catalogue in order, with their cover pictures loaded unless <paramref name="loadCovers"/> is false; empty when the catalogue cannot be read.</summary>
    public static List<BookInfo> Load(EnginePaths paths, bool loadCovers = true)
    {
        if (!StreamingAssetFiles.TryRead(paths, FileName, out var bytes, out var reason))
        {
            Log.Error("The book catalogue cannot be read: {0}. The shelf stays empty.", reason);
            return [];
        }

        List<CatalogueEntry> entries;
        try
        {
            entries = ReadEntries(System.Text.Encoding.UTF8.GetString(bytes).TrimStart((char)0xFEFF));
        }
        catch (InvalidDataException ex)
        {
            Log.Error("The book catalogue \"{0}\" is broken: {1} The shelf stays empty.", FileName, ex.Message);
            return [];
        }

        var pictures = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        var books = new List<BookInfo>(entries.Count);
        for (int index = 0; index < entries.Count; index++)
        {
            var entry = entries[index];
            books.Add(new BookInfo
            {
                BookAssetBundleName = entry.BookAssetBundleName,
                BookCover = entry.BookCover?.Select(cover => new BookCoverTranslation
                {
                    BookLanguage = cover.BookLanguage,
                    BookCoverSprite = loadCovers ? CoverPicture(paths, cover.BookCoverSprite, index, pictures) : null,
                }).ToList(),
                BookTitleTranslations = entry.BookTitleTranslations,
            });
        }

        return books;
    }

    private static List<CatalogueEntry> ReadEntries(string json)
    {
        using var document = Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("it is not a JSON array of books.");
        }

        var entries = new List<CatalogueEntry>();
        int index = 0;
        foreach (var element in document.RootElement.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"book {index} is not a JSON object.");
            }

            try
            {
                entries.Add(RecordReader.FromJson<CatalogueEntry>(element.GetRawText())!);
            }
            catch (RecordFormatException ex)
            {
                throw new InvalidDataException($"book {index}: {ex.Message}", ex);
            }

            index++;
        }

        return entries;
    }

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = RecordReader.MaxDepth });
        }
        catch (JsonException ex)
        {
            // The reader's own message ends with its 0-based position; the catalogue's author counts from 1.
            var reason = ex.Message.Split(" LineNumber:")[0].TrimEnd('.');
            throw new InvalidDataException($"it is not valid JSON: {reason} (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}).", ex);
        }
    }

    private static Sprite? CoverPicture(EnginePaths paths, string? path, int bookIndex, Dictionary<string, Sprite?> pictures)
    {
        if (path is null)
        {
            return null;
        }

        if (pictures.TryGetValue(path, out var known))
        {
            return known;
        }

        Sprite? sprite = null;
        if (!StreamingAssetFiles.TryRead(paths, path, out var png, out var reason))
        {
            Log.Error("The cover \"{0}\" of book {1} cannot be shown: {2}.", path, bookIndex, reason);
        }
        else
        {
            try
            {
                sprite = new Sprite(path, Texture.FromPng(path, png), CoverPixelsPerUnit);
            }
            catch (InvalidDataException ex)
            {
                Log.Error("The cover \"{0}\" of book {1} cannot be shown: its file {2}.", path, bookIndex, ex.Message);
            }
        }

        pictures[path] = sprite;
        return sprite;
    }
}
