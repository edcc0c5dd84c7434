namespace Pageweaver.StoryDocument;

/// <summary>An authored frame animation from numbered images; carried in documents but not used by the reader.</summary>
[Serializable]
public class Anim
{
    /// <summary>Authoring state only.</summary>
    [NonSerialized]
    public bool Show;

    /// <summary>Animation identifier.</summary>
    public int id;

    /// <summary>Base name of the numbered frame images.</summary>
    public string animName = "";

    /// <summary>Start position x.</summary>
    public int startX;

    /// <summary>Start position y.</summary>
    public int startY;

    /// <summary>Start position z.</summary>
    public int startZ;

    /// <summary>First frame number.</summary>
    public int startIndex;

    /// <summary>Last frame number.</summary>
    public int endIndex;

    /// <summary>Play when touched.</summary>
    public bool onTouch;

    /// <summary>Play when the page starts.</summary>
    public bool onStart;

    /// <summary>Seconds per frame.</summary>
    public float[]? secPerFrame;

    /// <summary>Frame sequences.</summary>
    public Sequence[]? sequences;
}
