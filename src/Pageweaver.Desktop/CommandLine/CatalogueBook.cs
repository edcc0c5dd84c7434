using System.Text.Json;

namespace Pageweaver.Desktop.CommandLine;

/// <summary>
/// Finds the book an --open-book request names in the shelf catalogue (catalogue.json in the streaming-assets
/// folder), as a cover tap finds it: the entry at the book index, then its title for the language and level.
/// </summary>
internal static class CatalogueBook
{
    /// <summary>The catalogue's file name in the streaming-assets folder.</summary>
    public const string FileName = "catalogue.json";

    /// <summary>The bundle and story file of the requested book, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static (string Bundle, string BookFileName)? Find(string streamingAssets, BookRequest request, out string problem)
    {
        var path = Path.Combine(streamingAssets, FileName);
        int language = Array.IndexOf(DesktopCommandLine.Languages, request.Language);
        try
        {
            using var catalogue = JsonDocument.Parse(File.ReadAllText(path));
            var books = catalogue.RootElement.EnumerateArray().ToList();
            if (request.Index >= books.Count)
            {
                problem = $"--open-book {request.Index}: the catalogue {path} has {books.Count} books (0 to {books.Count - 1}).";
                return null;
            }

            var book = books[request.Index];
            foreach (var title in book.GetProperty("BookTitleTranslations").EnumerateArray())
            {
                if (title.GetProperty("BookLanguage").GetInt32() == language && title.GetProperty("BookLevel").GetInt32() == request.Level)
                {
                    problem = string.Empty;
                    return (book.GetProperty("BookAssetBundleName").GetString() ?? string.Empty, title.GetProperty("BookFileName").GetString() ?? string.Empty);
                }
            }

            problem = $"--open-book {request.Index}: the catalogue has no {request.Language} title of level {request.Level} for that book.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = $"--open-book needs the book catalogue, and {path} cannot be read: {ex.Message}";
            return null;
        }
    }
}
