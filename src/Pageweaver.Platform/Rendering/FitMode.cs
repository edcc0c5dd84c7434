namespace Pageweaver.Platform.Rendering;

/// <summary>How a size fitter sets one axis of its rectangle.</summary>
public enum FitMode
{
    /// <summary>The axis is left as it is.</summary>
    Unconstrained,

    /// <summary>The axis takes the preferred size of the object's layout elements.</summary>
    PreferredSize,
}
