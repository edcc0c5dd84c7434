using System.Text.Json.Nodes;

namespace Pageweaver.Analytics;

/// <summary>
/// One growth step of the usage log: a book's object, a page's object under it, or an entry appended to one of the
/// page's arrays. The log only ever grows, so the writer merges these steps into the file's old text to get the new.
/// </summary>
/// <param name="Book">The book's key under "tabletID".</param>
/// <param name="Page">The page's key under the book, or null when only the book is added.</param>
/// <param name="Array">The name of the page's array the entry goes into, or null when no entry is appended.</param>
/// <param name="Entry">The entry, owned by the change: it is handed to the writer and never changed afterwards.</param>
internal sealed record UsageLogChange(string Book, string? Page, string? Array, JsonObject? Entry);
