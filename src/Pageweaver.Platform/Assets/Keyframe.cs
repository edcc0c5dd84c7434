namespace Pageweaver.Platform.Assets;

/// <summary>A value an animator clip reaches at a time in seconds from the clip's start.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);
