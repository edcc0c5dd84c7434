namespace Pageweaver.StoryDocument;

/// <summary>An authored frame sequence of an <see cref="Anim"/>; not used by the reader.</summary>
[Serializable]
public class Sequence
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>First frame of the sequence.</summary>
    public int startFrame;

    /// <summary>Last frame of the sequence.</summary>
    public int endFrame;

    /// <summary>How many times it loops.</summary>
    public int noOfLoops;

    /// <summary>How the graphic moves while it plays.</summary>
    public Movable? movable;
}
