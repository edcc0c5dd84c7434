namespace Pageweaver.Platform.Tweening;

/// <summary>Where a tween's time stands relative to its run, so edges are written once.</summary>
internal enum TweenPhase : byte
{
    /// <summary>Still in its start delay (or, inside a sequence, before its place on the timeline).</summary>
    Before,

    /// <summary>Between its start and its end.</summary>
    Running,

    /// <summary>At or past its end.</summary>
    After,
}
