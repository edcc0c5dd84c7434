namespace Pageweaver.Performance;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum TweenRotateMode
{
    /// <summary>Turns the local rotation to the end angles the shortest way.</summary>
    Shortest,

    /// <summary>Adds the end angles, in degrees, to the current rotation about the actor's own axes.</summary>
    AddLocal,
}
