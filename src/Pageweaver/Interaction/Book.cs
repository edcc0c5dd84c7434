namespace Pageweaver.Interaction;

/// <summary>A book as a cover-thumbnail holder describes it; only the thumbnail path is read.</summary>
[Serializable]
public class Book
{
    /// <summary>The book's file name.</summary>
    public string fileName = "";

    /// <summary>The resources path of the cover thumbnail.</summary>
    public string pathToThumbnail = "";

    /// <summary>The title.</summary>
    public string title = "";

    /// <summary>The author.</summary>
    public string author = "";

    /// <summary>The language.</summary>
    public string language = "";

    /// <summary>The book's id.</summary>
    public int bookId;

    /// <summary>The book's version.</summary>
    public int version;

    /// <summary>The reading level.</summary>
    public int readingLevel;

    /// <summary>Free tags.</summary>
    public List<string> tags = [];
}
