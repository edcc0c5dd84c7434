namespace Pageweaver.StoryDocument;

/// <summary>A page's authored audio description; not used by the reader.</summary>
[Serializable]
public class AudioClass
{
    /// <summary>Name of the audio.</summary>
    public string audioName = "";

    /// <summary>Whether the audio belongs to an animation.</summary>
    public bool isAnim;

    /// <summary>The object it belongs to.</summary>
    public int objectId;
}
