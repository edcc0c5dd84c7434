namespace Pageweaver.StoryDocument;

/// <summary>
/// The story document the book scene has open and the page it shows, held once for the whole process. The page
/// loader presents them as its own statics; the page's words, stanzas and scene manager read them here, below it.
/// </summary>
public static class OpenStory
{
    /// <summary>The story document of the open book; none until a document has been read.</summary>
    public static StoryBookJson? Document { get; set; }

    /// <summary>Index of the page shown, or being assembled.</summary>
    public static int PageNumber { get; set; }

    /// <summary>The record of the page shown, or null when no document is open or the page is not one of its pages.</summary>
    public static PageClass? ShownPage => PageAt(PageNumber);

    /// <summary>The record of page <paramref name="number"/> of the open document, or null when there is no such page.</summary>
    public static PageClass? PageAt(int number) =>
        Document?.pages is { } pages && number >= 0 && number < pages.Length ? pages[number] : null;
}
