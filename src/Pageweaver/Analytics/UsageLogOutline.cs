using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// The books and pages a usage log holds, without their entries: all the frame thread keeps of the log, so that
/// memory stays the same however many entries a day adds, and what it needs to tell whether a book or page is new.
/// </summary>
internal sealed class UsageLogOutline
{
    private const string TabletKey = "tabletID";

    private static readonly string[] EntryArrays = ["IN_APP_SECTION", "IN_APP_TOUCH", "IN_APP_RESPONSE"];

    private readonly Dictionary<string, HashSet<string>> books = new(StringComparer.Ordinal);

    /// <summary>
    /// Parses a log's text and checks its shape; answers null and the log's outline when it is a usage log, or a
    /// sentence saying what is wrong with it.
    /// </summary>
    public static string? Read(string text, out UsageLogOutline? outline)
    {
        outline = null;
        JsonNode? root;
        try
        {
            root = JsonTree.Parse(text);
        }
        catch (RecordFormatException e)
        {
            return e.Message;
        }

        if (root is not JsonObject rootObject || rootObject[TabletKey] is not JsonObject bookObjects)
        {
            return $"It has no \"{TabletKey}\" object.";
        }

        var read = new UsageLogOutline();
        foreach (var (bookKey, book) in bookObjects)
        {
            if (book is not JsonObject pages)
            {
                return $"The book \"{bookKey}\" is not an object.";
            }

            read.Add(bookKey, null);
            foreach (var (pageKey, page) in pages)
            {
                if (page is not JsonObject arrays)
                {
                    return $"The page \"{pageKey}\" of book \"{bookKey}\" is not an object.";
                }

                foreach (var name in EntryArrays)
                {
                    if (arrays.ContainsKey(name) && arrays[name] is not JsonArray)
                    {
                        return $"{name} of page \"{pageKey}\" of book \"{bookKey}\" is not an array.";
                    }
                }

                read.Add(bookKey, pageKey);
            }
        }

        outline = read;
        return null;
    }

    /// <summary>Adds the book and, when given, the page under it; answers whether either was new.</summary>
    public bool Add(string book, string? page)
    {
        var added = false;
        if (!books.TryGetValue(book, out var pages))
        {
            pages = new HashSet<string>(StringComparer.Ordinal);
            books[book] = pages;
            added = true;
        }

        return (page is not null && pages.Add(page)) || added;
    }
}
