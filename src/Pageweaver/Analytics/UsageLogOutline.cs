using System.Globalization;
using System.Text.Json;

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
    /// Reads a log from <paramref name="source"/> a token at a time, so a log of any size is read in little memory, and
    /// checks its shape; answers null and the log's outline when it is a usage log, or a sentence saying what is wrong
    /// with it. Text that is not JSON (a key twice in one object included) is reported as such before any shape fault.
    /// </summary>
    public static string? Read(Stream source, out UsageLogOutline? outline)
    {
        outline = null;
        var read = new UsageLogOutline();
        string? shapeProblem = null;
        var sawBooks = false;

        // For each object or array open, from the outside in: what it is in the log, and the keys an object has shown
        // so far (to find a key given twice; an entry's object holds a few).
        var open = new List<(Role Role, string? Book, string? Page, HashSet<string>? Keys)>();
        string? member = null;
        var reader = new ChunkedJsonReader(source);
        try
        {
            while (reader.Read())
            {
                var token = reader.Current;
                if (token.TokenType == JsonTokenType.PropertyName)
                {
                    member = token.GetString()!;
                    if (!open[^1].Keys!.Add(member))
                    {
                        return $"The text cannot be read as JSON: the key \"{member}\" is given twice in one object (byte {(token.TokenStartIndex + 1).ToString(CultureInfo.InvariantCulture)}).";
                    }

                    continue;
                }

                if (token.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    open.RemoveAt(open.Count - 1);
                    continue;
                }

                var kind = token.TokenType switch
                {
                    JsonTokenType.StartObject => Kind.Object,
                    JsonTokenType.StartArray => Kind.Array,
                    _ => Kind.Scalar,
                };
                var (role, book, page, problem) = open.Count == 0
                    ? (kind == Kind.Object ? Role.Root : Role.Other, null, null, kind == Kind.Object ? null : $"It has no \"{TabletKey}\" object.")
                    : Place(open[^1], member, kind, read);
                shapeProblem ??= problem;
                sawBooks |= role == Role.Books;
                if (kind != Kind.Scalar)
                {
                    open.Add((role, book, page, kind == Kind.Object ? new HashSet<string>(StringComparer.Ordinal) : null));
                }

                member = null;
            }
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            var place = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            return "The text cannot be read as JSON: " + (place >= 0 ? reason[..place] : reason).TrimEnd('.') + ".";
        }
        finally
        {
            reader.Dispose();
        }

        if (shapeProblem is not null || !sawBooks)
        {
            return shapeProblem ?? $"It has no \"{TabletKey}\" object.";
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

    /// <summary>
    /// Places a value of <paramref name="kind"/> found as <paramref name="member"/> of the object or array around it
    /// (no member in an array): what it is in the log, the book and page it belongs to, and the fault of the log's shape
    /// it makes, if any; the books and pages go into <paramref name="read"/>.
    /// </summary>
    private static (Role Role, string? Book, string? Page, string? Problem) Place(
        (Role Role, string? Book, string? Page, HashSet<string>? Keys) around, string? member, Kind kind, UsageLogOutline read)
    {
        switch (around.Role)
        {
            case Role.Root when member == TabletKey:
                return kind == Kind.Object ? (Role.Books, null, null, null) : (Role.Other, null, null, $"It has no \"{TabletKey}\" object.");
            case Role.Books:
                read.Add(member!, null);
                return kind == Kind.Object ? (Role.Book, member, null, null) : (Role.Other, null, null, $"The book \"{member}\" is not an object.");
            case Role.Book:
                read.Add(around.Book!, member);
                return kind == Kind.Object
                    ? (Role.Page, around.Book, member, null)
                    : (Role.Other, null, null, $"The page \"{member}\" of book \"{around.Book}\" is not an object.");
            case Role.Page when kind != Kind.Array && Array.IndexOf(EntryArrays, member) >= 0:
                return (Role.Other, null, null, $"{member} of page \"{around.Page}\" of book \"{around.Book}\" is not an array.");
            default:
                return (Role.Other, null, null, null);
        }
    }

    /// <summary>What an object or array is in the usage log.</summary>
    private enum Role
    {
        Root,
        Books,
        Book,
        Page,
        Other,
    }

    private enum Kind
    {
        Object,
        Array,
        Scalar,
    }
}
