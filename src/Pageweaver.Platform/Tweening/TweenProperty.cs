namespace Pageweaver.Platform.Tweening;

/// <summary>What a pooled tween drives; it fixes the type of the tween's target.</summary>
internal enum TweenProperty : byte
{
    /// <summary>A transform's world position.</summary>
    Position,

    /// <summary>A transform's local scale.</summary>
    LocalScale,

    /// <summary>A transform's local rotation, turned the shortest way to an end rotation.</summary>
    RotationShortest,

    /// <summary>A transform's local rotation, with Euler angles added about its own axes.</summary>
    RotationAddLocal,

    /// <summary>Any float or vector, read and written through an accessor.</summary>
    Custom,

    /// <summary>A timeline of other tweens.</summary>
    Sequence,
}
