using Pageweaver.BookBuilder;
using Pageweaver.Platform.Assets;

namespace Pageweaver.Performance;

/// <summary>The settings of a sprite-frame animation performance, read from a trigger's parameters.</summary>
[Serializable]
public class SpriteAnimationParams : PerformanceParams
{
    /// <summary>The name of the animation in the actor's sprite-frame animator.</summary>
    [ExposeField]
    [CustomField(typeof(SpriteFrameAnimation))]
    public string? AnimationName;
}
