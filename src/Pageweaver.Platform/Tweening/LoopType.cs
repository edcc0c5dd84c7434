namespace Pageweaver.Platform.Tweening;

/// <summary>How a looping tween begins each loop after the first.</summary>
public enum LoopType : byte
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: the second goes from the end back to the start, and so on.</summary>
    Yoyo,
}
