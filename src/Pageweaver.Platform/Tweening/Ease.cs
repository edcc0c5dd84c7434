namespace Pageweaver.Platform.Tweening;

/// <summary>The easing curves a tween can follow from its start value (0) to its end value (1).</summary>
public enum Ease : byte
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slowly along a quarter sine wave.</summary>
    InSine,

    /// <summary>Ends slowly along a quarter sine wave.</summary>
    OutSine,

    /// <summary>Starts and ends slowly along a half sine wave.</summary>
    InOutSine,

    /// <summary>Accelerates with the square of time.</summary>
    InQuad,

    /// <summary>Decelerates with the square of time; the library's default.</summary>
    OutQuad,

    /// <summary>Accelerates, then decelerates, with the square of time.</summary>
    InOutQuad,

    /// <summary>Accelerates with the cube of time.</summary>
    InCubic,

    /// <summary>Decelerates with the cube of time.</summary>
    OutCubic,

    /// <summary>Accelerates, then decelerates, with the cube of time.</summary>
    InOutCubic,

    /// <summary>Pulls back below the start before moving to the end.</summary>
    InBack,

    /// <summary>Overshoots the end and settles back onto it.</summary>
    OutBack,

    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>Winds up with a growing oscillation before reaching the end.</summary>
    InElastic,

    /// <summary>Reaches the end at once and oscillates around it as it settles.</summary>
    OutElastic,

    /// <summary>Oscillates at both the start and the end.</summary>
    InOutElastic,

    /// <summary>Bounces off the start, growing, before reaching the end.</summary>
    InBounce,

    /// <summary>Falls onto the end and bounces to rest there.</summary>
    OutBounce,

    /// <summary>Bounces at both the start and the end.</summary>
    InOutBounce,
}
