using Pageweaver.Platform.Assets;

namespace Pageweaver.StoryDocument;

/// <summary>The timing of one word in the page narration, in milliseconds, with its own clip and star mark.</summary>
[Serializable]
public class TimeStampClass
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public AudioClip? AudioClip;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public float[]? AudioData;

    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool IsPlaying;

    /// <summary>When the word starts in the page narration, in milliseconds.</summary>
    public int start;

    /// <summary>Authored word index; timings match words by their position instead.</summary>
    public int wordIdx;

    /// <summary>Name of the word's own audio clip in the bundle; empty for none.</summary>
    public string audio = "";

    /// <summary>When the word ends, in milliseconds.</summary>
    public int end;

    /// <summary>"Yes" (exactly) marks a star word.</summary>
    public string starWord = "";
}
