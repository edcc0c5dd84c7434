namespace Pageweaver.StoryDocument;

/// <summary>Whether an invoker names a word or a graphic.</summary>
public enum TriggerInvokerType
{
    /// <summary>A word, by its word number.</summary>
    Text = 0,

    /// <summary>A graphic, by its graphic number.</summary>
    Actor = 1,
}
