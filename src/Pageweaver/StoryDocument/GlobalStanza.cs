namespace Pageweaver.StoryDocument;

/// <summary>A stanza identifier and text; carried by authoring tools, unused by the reader.</summary>
[Serializable]
public class GlobalStanza
{
    /// <summary>The stanza's identifier.</summary>
    public int id;

    /// <summary>The stanza's text.</summary>
    public string text = "";
}
