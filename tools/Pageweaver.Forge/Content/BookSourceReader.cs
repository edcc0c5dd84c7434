using System.Text.Json;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Forge.Content;

/// <summary>Reads the shelf and book sources from the content folder and checks that each book can be built.</summary>
internal static class BookSourceReader
{
    /// <summary>Reads content/shelf.json and every book it lists, in shelf order.</summary>
    /// <exception cref="ContentException">A source is missing, unreadable or does not describe a buildable book.</exception>
    public static IReadOnlyList<BookSource> ReadShelf(string contentFolder, Func<string, bool> isArt)
    {
        var shelf = ReadJson(Path.Combine(contentFolder, "shelf.json"), ContentJson.Default.ShelfSource);
        if (shelf.Books.Count == 0)
            throw new ContentException("content/shelf.json lists no books.");
        return shelf.Books.Select(folder => ReadBook(Path.Combine(contentFolder, folder, "book.json"), isArt)).ToList();
    }

    /// <summary>Reads one book source and checks it.</summary>
    /// <exception cref="ContentException">The source is unreadable or names things that do not exist.</exception>
    public static BookSource ReadBook(string path, Func<string, bool> isArt)
    {
        var book = ReadJson(path, ContentJson.Default.BookSource);
        var problems = BookSourceChecker.Check(book, isArt);
        if (problems.Count > 0)
            throw new ContentException($"{path}:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems));
        return book;
    }

    private static T ReadJson<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        if (!File.Exists(path))
            throw new ContentException($"Missing source file {path}.");
        try
        {
            return JsonSerializer.Deserialize(RegularFile.ReadAllText(path), type)
                ?? throw new ContentException($"{path} is empty.");
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{path} is not a valid source: {ex.Message}");
        }
    }
}
