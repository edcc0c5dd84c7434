namespace Pageweaver.StoryDocument;

/// <summary>An authored movement of a <see cref="Sequence"/>; not used by the reader.</summary>
[Serializable]
public class Movable
{
    /// <summary>Final x position.</summary>
    public float finalx;

    /// <summary>Final y position.</summary>
    public float finaly;

    /// <summary>Speed of the movement.</summary>
    public float speed;
}
