using Pageweaver.BookBuilder;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Performance;

/// <summary>The settings of a word's read-along highlight.</summary>
[Serializable]
public class HighlightTextParams : TweenActorParams
{
    /// <summary>How many times its size the word grows to.</summary>
    [ExposeField]
    public float scaleMultiplier;

    /// <summary>Seconds before the highlight begins.</summary>
    [ExposeField]
    public float delay;

    /// <summary>The colour the word takes at the height of the highlight.</summary>
    [ExposeField]
    public Color color;
}
