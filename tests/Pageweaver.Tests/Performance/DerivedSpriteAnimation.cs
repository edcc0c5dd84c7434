using Pageweaver.Performance;

namespace Pageweaver.Tests.Performance;

/// <summary>A subclass of the sprite animation performance, which the exact-type rules must not take for one.</summary>
public sealed class DerivedSpriteAnimation : SpriteAnimationPerformance
{
}
