using System.Text.Json;
using Pageweaver.Forge.Content;
using Pageweaver.Platform.Json;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Story;

/// <summary>
/// Writes story documents: the reader's record tree as indented JSON, field for field as the reader reads it
/// (exact names, integer enumerations, the in-memory fields left out).
/// </summary>
internal static class StoryDocumentWriter
{
    /// <summary>"Yes" marks a star word; the reader compares it exactly.</summary>
    public const string StarWord = "Yes";

    /// <summary>The sample library's story document for one language and level, built from its source and narration.</summary>
    /// <param name="book">The checked book source.</param>
    /// <param name="language">The document's language.</param>
    /// <param name="level">The document's reading level key.</param>
    /// <param name="narration">Each page's narration, in page order.</param>
    public static string Write(BookSource book, BookLanguage language, string level, IReadOnlyList<NarratedPage> narration) =>
        Write(SampleStory.Build(book, language, level, narration));

    /// <summary>The story document of a record tree as indented JSON text, ending with a line break.</summary>
    public static string Write(StoryBookJson story) => RecordWriter.ToJson(story, new JsonWriterOptions { Indented = true }) + "\n";
}
