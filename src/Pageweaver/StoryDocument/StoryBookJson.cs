namespace Pageweaver.StoryDocument;

/// <summary>The root of a story document: one book, its text settings and its pages.</summary>
[Serializable]
public class StoryBookJson
{
    /// <summary>The book's identifier, carried by every analytics event once the book is open.</summary>
    public int id;

    /// <summary>Authored text colour; words are drawn black whatever it says.</summary>
    public string fontColor = "";

    /// <summary>Authored horizontal text start; stanzas are centred instead.</summary>
    public float textStartPositionX;

    /// <summary>Vertical position of every page's first stanza, in the page canvas's local units.</summary>
    public float textStartPositionY;

    /// <summary>Font size of every word of the book.</summary>
    public int textFontSize;

    /// <summary>Not used by the reader.</summary>
    public string storyImageFile = "";

    /// <summary>Not used by the reader.</summary>
    public string backgroundColor = "";

    /// <summary>Not used by the reader.</summary>
    public string arrowColor = "";

    /// <summary>Not used by the reader; the font is always the bundle's "MainFont".</summary>
    public string fontFamily = "";

    /// <summary>Not used by the reader.</summary>
    public string language = "";

    /// <summary>The pages, addressed by their index; a new document holds one empty page.</summary>
    public PageClass[]? pages = [new PageClass()];
}
