namespace Pageweaver.Shelf;

/// <summary>One version of a book: the story document to open for a reader language and a reading level.</summary>
public sealed class BookTitleTranslation
{
    /// <summary>The reading level, matched against the level of the shelf's level buttons.</summary>
    public int BookLevel;

    /// <summary>The language of this version.</summary>
    public ReaderLanguage BookLanguage;

    /// <summary>The story document's base name inside the book's asset bundle (the page loader lower-cases it and adds ".json").</summary>
    public string? BookFileName;
}
