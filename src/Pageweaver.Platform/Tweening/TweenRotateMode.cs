namespace Pageweaver.Platform.Tweening;

/// <summary>How a rotation tween reaches its end values.</summary>
public enum TweenRotateMode : byte
{
    /// <summary>Turns the local rotation to the end Euler angles by the shortest way.</summary>
    Shortest,

    /// <summary>Adds the end values, in degrees, to the start rotation about the object's own axes.</summary>
    AddLocal,
}
