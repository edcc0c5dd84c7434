using Pageweaver.Platform.Assets;

namespace Pageweaver.StoryDocument;

/// <summary>One page of a story document: its scene manager, graphics, stanzas, narration and triggers.</summary>
[Serializable]
public class PageClass
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Authored page number; pages are addressed by their index instead.</summary>
    public int pageNumber;

    /// <summary>Name of the page's scene-manager class (GSManager, EndPage, CrayonColorManager).</summary>
    public string script = "";

    /// <summary>Authored audio description; not used by the reader.</summary>
    public AudioClass? audio;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public AudioClip? AudioClip;

    /// <summary>The page's graphics in creation order; the index is the graphic number.</summary>
    public GameObjectClass[]? gameObjects;

    /// <summary>The page's stanzas, one per entry, in layout order.</summary>
    public TextClass[]? texts;

    /// <summary>Name of the bundle's audio clip that narrates the whole page; empty for none.</summary>
    public string audioFile = "";

    /// <summary>One timing per word of the page, in reading order.</summary>
    public TimeStampClass[]? timestamps;

    /// <summary>The page's triggers.</summary>
    public TriggerClass[]? triggers;
}
