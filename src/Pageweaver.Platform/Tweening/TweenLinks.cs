namespace Pageweaver.Platform.Tweening;

/// <summary>
/// The engine's bookkeeping for one pool slot: how to find the tween again and what to call when it
/// ends, the generation that validates handles, and its place in a sequence.
/// </summary>
internal struct TweenLinks
{
    /// <summary>The caller's identifier, used to find the tween again.</summary>
    public object? Id;

    /// <summary>Called once when the tween completes after all its loops.</summary>
    public Action? OnComplete;

    /// <summary>Counts the tweens this slot has held; a handle is valid only while it matches.</summary>
    public int Generation;

    /// <summary>A sequence's first child, or -1.</summary>
    public int FirstChild;

    /// <summary>A sequence's last child, or -1.</summary>
    public int LastChild;

    /// <summary>The next child of the same sequence, or -1.</summary>
    public int NextSibling;

    /// <summary>The previous child of the same sequence, or -1.</summary>
    public int PreviousSibling;

    /// <summary>A child's start time on its sequence's timeline.</summary>
    public double InsertAt;

    /// <summary>A sequence's length of one loop; infinite while a speed-based child has not started.</summary>
    public double SequenceDuration;
}
