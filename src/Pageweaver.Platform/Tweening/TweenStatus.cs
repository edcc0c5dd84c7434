namespace Pageweaver.Platform.Tweening;

/// <summary>Where a pool slot stands.</summary>
internal enum TweenStatus : byte
{
    /// <summary>Unused, on the free list.</summary>
    Free,

    /// <summary>Holds a tween that is playing or paused.</summary>
    Live,

    /// <summary>Completed or killed; handed back to the free list at the next compaction.</summary>
    Dead,
}
