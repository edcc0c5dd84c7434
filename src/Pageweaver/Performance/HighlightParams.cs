using Pageweaver.BookBuilder;

namespace Pageweaver.Performance;

/// <summary>The settings of a graphic's grow-and-shrink highlight, read from a trigger's parameters.</summary>
[Serializable]
public class HighlightParams : TweenActorParams
{
    /// <summary>How many times its size the graphic grows to.</summary>
    [ExposeField]
    public float ScaleMultiplier;

    /// <summary>Makes a record of the defaults: one second, 1.5 times the size.</summary>
    public HighlightParams()
    {
        ScaleMultiplier = 1.5f;
    }
}
