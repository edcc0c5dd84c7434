using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Shelf;

/// <summary>Writes the shelf catalogue: one entry per book in shelf order, with the catalogue entry's field names.</summary>
internal static class CatalogueWriter
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The sample library's catalogue as indented JSON text: covers per language, story documents per level and language.</summary>
    public static string Write(IReadOnlyList<BookSource> books) => Write(books.Select(EntryOf));

    /// <summary>A catalogue of these entries, in order, as indented JSON text.</summary>
    public static string Write(IEnumerable<CatalogueEntry> entries) => Text(new JsonArray([.. entries.Select(e => (JsonNode)e.ToJson())]));

    /// <summary>JSON as the catalogue files are written: indented, ending with a line break.</summary>
    public static string Text(JsonNode node) => node.ToJsonString(Indented) + "\n";

    private static CatalogueEntry EntryOf(BookSource book) => new(
        book.Bundle,
        [.. BookLanguage.All.Select(language => (language.ReaderLanguage, BookNaming.CoverPath(book, language)))],
        [.. book.Levels.Keys.Order(StringComparer.Ordinal).SelectMany(level => BookLanguage.All.Select(language =>
            (int.Parse(level, CultureInfo.InvariantCulture), language.ReaderLanguage, BookNaming.DocumentFileName(book, language, level))))]);
}
