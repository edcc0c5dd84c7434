namespace Pageweaver.StoryDocument;

/// <summary>One stanza: its words separated by single spaces, centred or at a custom position.</summary>
[Serializable]
public class TextClass
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Authored stanza identifier; not used by the reader.</summary>
    public int id;

    /// <summary>The words; every space ends a word, so two spaces in a row make an empty word.</summary>
    public string text = "";

    /// <summary>True: the stanza stands at (<see cref="x"/>, <see cref="y"/>) instead of being centred.</summary>
    public bool customPosition;

    /// <summary>Local x of the stanza in the page canvas when placed by hand.</summary>
    public float x;

    /// <summary>Local y of the stanza in the page canvas when placed by hand.</summary>
    public float y;
}
