using System.Text;
using System.Text.Json;
using Pageweaver.Shelf;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Shelf;

/// <summary>
/// A streaming-assets folder of a made-up shelf: "catalogue.json" with a number of books, each with a cover per
/// language (a small solid PNG under "Covers/") and story documents for levels 1 and 2 in both languages. The folder
/// is removed on dispose.
/// </summary>
public sealed class ShelfLibrary : IDisposable
{
    private ShelfLibrary() => Directory.CreateDirectory(Folder);

    /// <summary>The streaming-assets folder.</summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pageweaver-shelf-" + Guid.NewGuid().ToString("N"));

    /// <summary>A library of <paramref name="books"/> books, each with its covers and a bundle of its story documents (one page each).</summary>
    public static ShelfLibrary WithBooks(int books)
    {
        var library = new ShelfLibrary();
        library.WriteCatalogue(Catalogue(books));
        for (int book = 0; book < books; book++)
        {
            var documents = new List<string>();
            foreach (var language in new[] { ReaderLanguage.English, ReaderLanguage.Swahili })
            {
                library.WriteFile(CoverPath(book, language), TestPng.Solid(8, 6, (byte)(10 * book), (byte)language, 200));
                foreach (int level in new[] { 1, 2 })
                {
                    var document = DocumentName(book, language, level).ToLowerInvariant() + ".json";
                    library.WriteFile($"AssetBundles/{BundleName(book)}/{document}", Encoding.UTF8.GetBytes("""{"pages": [{"texts": [{"text": "A page."}]}]}"""));
                    documents.Add($$"""{"name": "{{document}}", "kind": "text", "file": "{{document}}"}""");
                }
            }

            library.WriteFile($"AssetBundles/{BundleName(book)}/bundle.json", Encoding.UTF8.GetBytes($$"""{"name": "{{BundleName(book)}}", "assets": [{{string.Join(", ", documents)}}]}"""));
        }

        return library;
    }

    /// <summary>A library whose catalogue file holds exactly <paramref name="json"/> (no covers are written).</summary>
    public static ShelfLibrary WithCatalogueText(string json)
    {
        var library = new ShelfLibrary();
        library.WriteCatalogue(json);
        return library;
    }

    /// <summary>An empty streaming-assets folder, without a catalogue.</summary>
    public static ShelfLibrary Empty() => new();

    /// <summary>The cover picture's path of a book in a language.</summary>
    public static string CoverPath(int book, ReaderLanguage language) => $"Covers/book{book}_{Code(language)}.png";

    /// <summary>The story document's file name of a book in a language and level.</summary>
    public static string DocumentName(int book, ReaderLanguage language, int level) => $"Book{book}_{Code(language).ToUpperInvariant()}_L{level}";

    /// <summary>The bundle name of a book.</summary>
    public static string BundleName(int book) => $"bundle{book}";

    /// <summary>The catalogue text of <paramref name="books"/> books, in the shipped catalogue's form.</summary>
    public static string Catalogue(int books)
    {
        var languages = new[] { ReaderLanguage.English, ReaderLanguage.Swahili };
        var entries = Enumerable.Range(0, books).Select(book => new
        {
            BookAssetBundleName = BundleName(book),
            BookCover = languages.Select(language => new { BookLanguage = (int)language, BookCoverSprite = CoverPath(book, language) }),
            BookTitleTranslations = new[] { 1, 2 }.SelectMany(level => languages.Select(language => new
            {
                BookLevel = level,
                BookLanguage = (int)language,
                BookFileName = DocumentName(book, language, level),
            })),
        });
        return JsonSerializer.Serialize(entries, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes a file at a path relative to the folder.</summary>
    public void WriteFile(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Replaces the catalogue file's text.</summary>
    public void WriteCatalogue(string json) => WriteFile(BookCatalogue.FileName, Encoding.UTF8.GetBytes(json));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open keeps the folder; the system's temporary folder is cleaned later.
        }
    }

    private static string Code(ReaderLanguage language) => language == ReaderLanguage.English ? "en" : "sw";
}
