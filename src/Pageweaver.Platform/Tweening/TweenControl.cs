namespace Pageweaver.Platform.Tweening;

/// <summary>What a control call by identifier or target does to each tween it finds.</summary>
internal enum TweenControl : byte
{
    /// <summary>Kill without completing.</summary>
    Kill,

    /// <summary>Jump to the end, call back, then kill.</summary>
    Complete,

    /// <summary>Restart from the very beginning.</summary>
    Restart,

    /// <summary>Stop advancing.</summary>
    Pause,

    /// <summary>Resume advancing.</summary>
    Play,
}
