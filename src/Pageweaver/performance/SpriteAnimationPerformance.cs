namespace Pageweaver.Performance;

/// <summary>
/// Plays a named sprite-frame animation of a graphic. Starting another performance on the same actor
/// never cancels it, and once it has played its actor counts as performing until it is undone.
/// </summary>
public class SpriteAnimationPerformance : Performance
{
    /// <summary>The name of the animation in the actor's sprite-frame animator.</summary>
    public string? AnimationName;
}
