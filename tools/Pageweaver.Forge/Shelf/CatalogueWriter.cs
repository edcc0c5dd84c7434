using System.Text;
using System.Text.Json;
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Shelf;

/// <summary>Writes the shelf catalogue: one entry per book in shelf order, with the catalogue entry's field names.</summary>
internal static class CatalogueWriter
{
    /// <summary>The catalogue as indented JSON text: covers per language, story documents per level and language.</summary>
    public static string Write(IReadOnlyList<BookSource> books)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var book in books)
            {
                json.WriteStartObject();
                json.WriteString("BookAssetBundleName", book.Bundle);
                json.WriteStartArray("BookCover");
                foreach (var language in BookLanguage.All)
                {
                    json.WriteStartObject();
                    json.WriteNumber("BookLanguage", language.ReaderLanguage);
                    json.WriteString("BookCoverSprite", BookNaming.CoverPath(book, language));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteStartArray("BookTitleTranslations");
                foreach (var level in book.Levels.Keys.Order(StringComparer.Ordinal))
                {
                    foreach (var language in BookLanguage.All)
                    {
                        json.WriteStartObject();
                        json.WriteNumber("BookLevel", int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
                        json.WriteNumber("BookLanguage", language.ReaderLanguage);
                        json.WriteString("BookFileName", BookNaming.DocumentFileName(book, language, level));
                        json.WriteEndObject();
                    }
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
