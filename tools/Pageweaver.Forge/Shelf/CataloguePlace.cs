using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Shelf;

/// <summary>
/// Where a book goes in a catalogue that has just been read: in place of an earlier copy of the same book, or at the
/// end. A catalogue the shelf could not show in full, or a name already worn by a different book, is refused before
/// anything is copied.
/// </summary>
internal static class CataloguePlace
{
    /// <summary>The index of the entry the book replaces, or -1 when it is added at the end.</summary>
    /// <param name="catalogue">The catalogue's path, for the messages.</param>
    /// <param name="entries">The catalogue's entries as read.</param>
    /// <param name="entry">The book's entry.</param>
    /// <param name="bundle">The book's packed bundle.</param>
    /// <param name="shelfBundle">The bundle of that name already on the shelf, which an entry of the same name points to.</param>
    /// <exception cref="IOException">An entry is not an object, or an entry of the same bundle name is a different book (or cannot be told from this one).</exception>
    public static int Find(string catalogue, JsonArray entries, CatalogueEntry entry, string bundle, string shelfBundle)
    {
        var index = -1;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not JsonObject book)
                throw new IOException($"{catalogue}: book {i} is {Describe(entries[i])}, not a catalogue entry; nothing is copied and the catalogue is left as it is: mend or remove that book, then import again.");
            if (index < 0 && book["BookAssetBundleName"] is JsonValue name && name.TryGetValue<string>(out var text) && text == entry.Bundle)
                index = i;
        }
        if (index >= 0 && Difference(entry, bundle, shelfBundle) is { } difference)
            throw new IOException($"{catalogue}: book {index} already has the bundle name \"{entry.Bundle}\", and {difference}; nothing is copied. Import this book under another name with --name.");
        return index;
    }

    /// <summary>Why the shelf's bundle is not an earlier copy of this book, or null when it is: every story document of the entry is in both bundles with the same book id.</summary>
    private static string? Difference(CatalogueEntry entry, string bundle, string shelfBundle)
    {
        BundleContents shelf;
        try
        {
            shelf = BundleContents.Open(shelfBundle);
        }
        catch (InvalidDataException ex)
        {
            return $"its bundle cannot be read ({ex.Message.TrimEnd('.')}), so it cannot be told from this book";
        }
        using (shelf)
        using (var book = BundleContents.Open(bundle))
        {
            foreach (var fileName in entry.Documents.Select(d => d.FileName).Distinct(StringComparer.Ordinal))
            {
                var document = fileName.ToLowerInvariant() + ".json";
                if (BookId(shelf.Text(document)) is not { } shelfId)
                    return $"its bundle has no story document {document}: it is a different book";
                if (BookId(book.Text(document)) != shelfId)
                    return $"its story document {document} is the book {shelfId}, not this one";
            }
        }
        return null;
    }

    private static int? BookId(string? story)
    {
        if (story is null)
            return null;
        try
        {
            using var json = JsonDocument.Parse(story);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("id", out var id) && id.TryGetInt32(out var number)
                ? number
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Describe(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "true or false",
    };
}
