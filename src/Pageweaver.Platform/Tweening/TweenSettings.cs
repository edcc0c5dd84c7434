namespace Pageweaver.Platform.Tweening;

/// <summary>The tweening library's defaults, fixed when a world starts up.</summary>
public sealed class TweenSettings
{
    /// <summary>The easing of a tween that sets none (out-quad, the common default of tweening libraries).</summary>
    public Ease DefaultEase { get; init; } = Ease.OutQuad;

    /// <summary>The loop type used by <see cref="TweenHandle.SetLoops(int)"/>.</summary>
    public LoopType DefaultLoopType { get; init; } = LoopType.Restart;

    /// <summary>How many tweens the pool holds before it first grows; growing is the only time the library allocates.</summary>
    public int Capacity { get; init; } = 1024;
}
