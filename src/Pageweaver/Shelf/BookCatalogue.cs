using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Shelf;

/// <summary>
/// Reads the shelf's catalogue from "catalogue.json" in the streaming-assets folder: a JSON array of books in
/// book-index order, each with its bundle name, its covers (PNG paths inside the streaming-assets folder) and its
/// story documents. A catalogue that cannot be read at all gives an empty shelf; one that breaks off part-way gives
/// the books before the break; a book that cannot be read, names a bundle by a path, or repeats an earlier book is
/// left out, and a cover that cannot be read leaves that cover without a picture. Each problem is said once per run
/// (a return to the shelf reads the catalogue again without repeating it); messages number books as the file lists
/// them, from 0.
/// </summary>
public static class BookCatalogue
{
    /// <summary>The catalogue's file name in the streaming-assets folder.</summary>
    public const string FileName = "catalogue.json";

    /// <summary>The most books the shelf reads from the catalogue file; a cover is decoded only while its shelf page is shown or next to it, so this bounds the reading of the file alone.</summary>
    public const int MaxBooks = 5000;

    private static readonly ConditionalWeakTable<World, HashSet<string>> Said = [];

    // The command line's book is looked up before the host makes its world; what that look-up said is not said
    // again when the run's first world reads the catalogue for its shelf.
    private static readonly HashSet<string> SaidBeforeAnyWorld = [];

    /// <summary>The books of the catalogue in order, their covers as picture paths (decoded when shown); empty when the catalogue cannot be read.</summary>
    public static List<BookInfo> Load(EnginePaths paths)
    {
        if (!StreamingAssetFiles.TryRead(paths, FileName, out var bytes, out var reason))
        {
            Say(LogLevel.Error, $"The book catalogue cannot be read: {reason}. The shelf stays empty.");
            return [];
        }

        // Bytes that are not UTF-8 become replacement characters, as a text reader shows them, so no value is unreadable text.
        var entries = ReadEntries(System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(bytes)));
        var books = new List<BookInfo>(entries.Count);
        foreach (var (position, entry) in entries)
        {
            books.Add(new BookInfo
            {
                BookAssetBundleName = entry.BookAssetBundleName,
                BookCover = entry.BookCover?.Select(cover => new BookCoverTranslation
                {
                    BookLanguage = cover.BookLanguage,
                    BookCoverPath = cover.BookCoverSprite,
                }).ToList(),
                BookTitleTranslations = entry.BookTitleTranslations,
                CataloguePosition = position,
                Imported = entry.Imported,
            });
        }

        return books;
    }

    /// <summary>The readable books of the catalogue with their positions in the file, each problem said on the way.</summary>
    private static List<(int Position, CatalogueEntry Entry)> ReadEntries(ReadOnlySpan<byte> bytes)
    {
        var entries = new List<(int, CatalogueEntry)>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes, new JsonReaderOptions { MaxDepth = RecordReader.MaxDepth });
        int position = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                Say(LogLevel.Error, $"The book catalogue \"{FileName}\" is broken: it is not a JSON array of books. The shelf stays empty.");
                return entries;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Counted in the file, not on the shelf, so a file of thousands of broken books is not read (nor reported) to its end.
                if (position == MaxBooks)
                {
                    Say(LogLevel.Warning, $"The book catalogue \"{FileName}\" lists more than {MaxBooks} books; the shelf takes the first {MaxBooks}.");
                    return entries;
                }

                using var element = JsonDocument.ParseValue(ref reader);
                if (ReadEntry(element.RootElement, position, seen) is { } entry)
                {
                    entries.Add((position, entry));
                }

                position++;
            }

            // Anything but white space after the list breaks the file too.
            reader.Read();
        }
        catch (JsonException ex)
        {
            // The reader's own message ends with its 0-based position; the catalogue's author counts from 1.
            var why = ex.Message.Split(" LineNumber:")[0].TrimEnd('.');
            var kept = entries.Count switch
            {
                0 => "The shelf stays empty.",
                1 => "The shelf shows the one book read before the break.",
                var n => $"The shelf shows the {n} books read before the break.",
            };
            Say(LogLevel.Error, $"The book catalogue \"{FileName}\" is broken: it is not valid JSON: {why} (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}). {kept}");
        }

        return entries;
    }

    /// <summary>One book of the file, or null (with the reason said) when the shelf leaves it out.</summary>
    private static CatalogueEntry? ReadEntry(JsonElement element, int position, Dictionary<string, int> seen)
    {
        var book = $"The book catalogue \"{FileName}\": book {position}";
        if (element.ValueKind != JsonValueKind.Object)
        {
            Say(LogLevel.Error, $"{book} is not a JSON object; the shelf leaves it out.");
            return null;
        }

        CatalogueEntry entry;
        try
        {
            entry = RecordReader.FromJson<CatalogueEntry>(element.GetRawText())!;
        }
        catch (RecordFormatException ex)
        {
            Say(LogLevel.Error, $"{book} cannot be read: {ex.Message.TrimEnd('.')}; the shelf leaves it out.");
            return null;
        }

        if (entry.BookAssetBundleName is { } bundle && !AssetBundle.IsPlainBundleName(bundle))
        {
            Say(LogLevel.Error, $"{book} names the asset bundle \"{bundle}\", which is not one plain file name in the {AssetBundle.BundlesFolderName} folder; the shelf leaves it out.");
            return null;
        }

        var identity = Identity(entry);
        if (seen.TryGetValue(identity, out var first))
        {
            Say(LogLevel.Warning, $"{book} repeats book {first} (the same asset bundle and story documents); the shelf leaves it out.");
            return null;
        }

        seen[identity] = position;
        return entry;
    }

    /// <summary>What makes two books the same book: the bundle and every story document they open, in order.</summary>
    private static string Identity(CatalogueEntry entry)
    {
        // Each text goes in with its length, so two different books never give the same key.
        var key = new StringBuilder();
        Text(key, entry.BookAssetBundleName);
        if (entry.BookTitleTranslations is { } translations)
        {
            key.Append(CultureInfo.InvariantCulture, $"[{translations.Count}");
            foreach (var translation in translations)
            {
                key.Append(CultureInfo.InvariantCulture, $";{translation.BookLevel},{(int)translation.BookLanguage},");
                Text(key, translation.BookFileName);
            }
        }

        return key.ToString();

        static void Text(StringBuilder key, string? text)
        {
            if (text is null)
            {
                key.Append('-');
            }
            else
            {
                key.Append(CultureInfo.InvariantCulture, $"{text.Length}:{text}");
            }
        }
    }

    /// <summary>Logs a catalogue problem unless this run has said it already.</summary>
    internal static void Say(LogLevel level, string message)
    {
        var said = World.CurrentOrNone is { } world ? Said.GetValue(world, _ => [.. SaidBeforeAnyWorld]) : SaidBeforeAnyWorld;
        if (!said.Add(message))
        {
            return;
        }

        if (level == LogLevel.Error)
        {
            Log.Error(message);
        }
        else
        {
            Log.Warning(message);
        }
    }
}
