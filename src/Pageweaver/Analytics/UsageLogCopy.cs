using System.Text;
using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// The usage log writer's own copy of the document: books, pages and page members in the order they came, each
/// array item kept as its compact JSON text. That is all a rewrite needs, and a small part of a node tree's memory,
/// so the copy costs little beside the frame thread's document; it writes the same bytes as that document would.
/// </summary>
internal sealed class UsageLogCopy
{
    private const string TabletKey = "tabletID";

    // The root's members other than the books, written as they were read, before and after the books.
    private readonly string before;
    private readonly string after;
    private readonly OrderedDictionary<string, OrderedDictionary<string, OrderedDictionary<string, Member>>> books = new(StringComparer.Ordinal);

    private UsageLogCopy(string before, string after)
    {
        this.before = before;
        this.after = after;
    }

    /// <summary>Reads a copy from the text of a log that has been checked to be one (books and pages are objects).</summary>
    public static UsageLogCopy Parse(string text)
    {
        var root = (JsonObject)JsonTree.Parse(text)!;
        var outside = new List<string>[] { [], [] };
        var side = 0;
        JsonObject? tablet = null;
        foreach (var (key, value) in root)
        {
            if (key == TabletKey)
            {
                tablet = (JsonObject)value!;
                side = 1;
                continue;
            }

            outside[side].Add(Key(key) + Text(value));
        }

        var copy = new UsageLogCopy(string.Concat(outside[0].Select(m => m + ",")), string.Concat(outside[1].Select(m => "," + m)));
        foreach (var (bookKey, bookNode) in tablet!)
        {
            foreach (var (pageKey, pageNode) in (JsonObject)bookNode!)
            {
                var page = copy.PageOf(bookKey, pageKey);
                foreach (var (name, member) in (JsonObject)pageNode!)
                {
                    page[name] = member is JsonArray items ? new Member(null, [.. items.Select(Text)]) : new Member(Text(member), null);
                }
            }

            copy.BookOf(bookKey);
        }

        return copy;
    }

    /// <summary>Applies one change: adds its book and page when new and appends its entry's text to the page's array.</summary>
    public void Apply(UsageLogChange change)
    {
        if (change.Page is null)
        {
            BookOf(change.Book);
            return;
        }

        var page = PageOf(change.Book, change.Page);
        if (change.Array is null)
        {
            return;
        }

        // A checked log holds the entry arrays as arrays, so an array of that name is never anything else here.
        if (!page.TryGetValue(change.Array, out var member))
        {
            member = new Member(null, []);
            page[change.Array] = member;
        }

        member.Items!.Add(Text(change.Entry));
    }

    /// <summary>The copy as compact JSON, byte for byte as the log's document would be written.</summary>
    public string Write()
    {
        var text = new StringBuilder("{").Append(before).Append(Key(TabletKey)).Append('{');
        foreach (var (bookKey, pages) in books)
        {
            text.Append(Key(bookKey)).Append('{');
            foreach (var (pageKey, members) in pages)
            {
                text.Append(Key(pageKey)).Append('{');
                foreach (var (name, member) in members)
                {
                    text.Append(Key(name));
                    if (member.Items is { } items)
                    {
                        text.Append('[').AppendJoin(',', items).Append(']');
                    }
                    else
                    {
                        text.Append(member.Text);
                    }

                    text.Append(',');
                }

                EndWith(text, '}');
            }

            EndWith(text, '}');
        }

        if (text[^1] == ',')
        {
            text.Length--;
        }

        return text.Append('}').Append(after).Append('}').ToString();
    }

    private static string Key(string key) => JsonTree.WriteCompact(JsonValue.Create(key)) + ":";

    private static string Text(JsonNode? node) => node is null ? "null" : JsonTree.WriteCompact(node);

    // Closes an object whose members each ended with a comma: the last comma gives way to the closing brace, then a comma follows it.
    private static void EndWith(StringBuilder text, char close)
    {
        if (text[^1] == ',')
        {
            text.Length--;
        }

        text.Append(close).Append(',');
    }

    private OrderedDictionary<string, OrderedDictionary<string, Member>> BookOf(string key)
    {
        if (!books.TryGetValue(key, out var pages))
        {
            pages = new(StringComparer.Ordinal);
            books[key] = pages;
        }

        return pages;
    }

    private OrderedDictionary<string, Member> PageOf(string bookKey, string pageKey)
    {
        var pages = BookOf(bookKey);
        if (!pages.TryGetValue(pageKey, out var members))
        {
            members = new(StringComparer.Ordinal);
            pages[pageKey] = members;
        }

        return members;
    }

    /// <summary>A page member: an array's item texts, or any other value's text.</summary>
    private sealed record Member(string? Text, List<string>? Items);
}
