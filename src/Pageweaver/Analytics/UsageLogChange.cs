using System.Text.Json.Nodes;

namespace Pageweaver.Analytics;

/// <summary>
/// One growth step of the usage log's document: a book's object, a page's object under it, or an entry appended to
/// one of the page's arrays. The log only ever grows, so the same steps replayed on a copy of the document read from
/// the file give the same document; the writer keeps such a copy and never touches the frame thread's.
/// </summary>
/// <param name="Book">The book's key under "tabletID".</param>
/// <param name="Page">The page's key under the book, or null when only the book is added.</param>
/// <param name="Array">The name of the page's array the entry goes into, or null when no entry is appended.</param>
/// <param name="Entry">The entry, owned by the change: it is handed to the writer and never changed afterwards.</param>
internal sealed record UsageLogChange(string Book, string? Page, string? Array, JsonObject? Entry)
{
    /// <summary>
    /// Applies the change to the books' object <paramref name="books"/>, appending <paramref name="entry"/> (the
    /// change's entry or a copy of it, since a node stands in one document only); answers whether anything was added.
    /// </summary>
    public bool ApplyTo(JsonObject books, JsonNode? entry)
    {
        var added = !books.ContainsKey(Book);
        var book = ChildObject(books, Book);
        if (Page is null)
        {
            return added;
        }

        added |= !book.ContainsKey(Page);
        var page = ChildObject(book, Page);
        if (Array is null)
        {
            return added;
        }

        if (page[Array] is not JsonArray entries)
        {
            entries = [];
            page[Array] = entries;
        }

        entries.Add(entry);
        return true;
    }

    /// <summary>The object member <paramref name="key"/> of <paramref name="parent"/>, added empty when missing.</summary>
    private static JsonObject ChildObject(JsonObject parent, string key)
    {
        // A loaded log has been checked to hold only objects on this path, so nothing is replaced here.
        if (parent[key] is not JsonObject child)
        {
            child = [];
            parent[key] = child;
        }

        return child;
    }
}
