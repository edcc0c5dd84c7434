namespace Pageweaver.StoryDocument;

/// <summary>One word or graphic allowed to set off a trigger's performance.</summary>
[Serializable]
public class PerformanceInvoker
{
    /// <summary>Whether <see cref="invokerID"/> is a word number or a graphic number.</summary>
    public TriggerInvokerType invokerType;

    /// <summary>The word number (all words of the page, stanza by stanza) or graphic number.</summary>
    public int invokerID;

    /// <summary>For a word: the graphic also lists the word among its paired objects.</summary>
    public bool symmetricallyPaired;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool showVars;
}
