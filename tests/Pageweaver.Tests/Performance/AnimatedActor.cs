using Pageweaver.Performance;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Performance;

/// <summary>Gives test actors a sprite-frame animator and makes sprite animation performances that play on it.</summary>
public static class AnimatedActor
{
    /// <summary>The name of the one animation the animator holds.</summary>
    public const string AnimationName = "wave";

    /// <summary>Adds a renderer and an animator holding "wave": <paramref name="frames"/> frames of 0.25 s, not playing on start.</summary>
    public static SpriteFrameAnimator Animate(SceneObject actor, int frames = 4)
    {
        actor.AddComponent<SpriteRenderer>();
        var animator = actor.AddComponent<SpriteFrameAnimator>();
        animator.Initialize([new SpriteFrameAnimation(AnimationName, new Sprite?[frames], 0.25f)], playOnStart: false, startAnimation: null);
        return animator;
    }

    /// <summary>A sprite animation performance of "wave" on an actor that is given its animator, any invoker, interruption allowed.</summary>
    public static SpriteAnimationPerformance Performance(SceneObject actor, bool allowInterrupt = true)
    {
        var animator = Animate(actor);
        return PerformanceSystem.GetSpriteAnimationPerformance(animator, new SpriteAnimationParams { AnimationName = AnimationName, AllowInterrupt = allowInterrupt })!;
    }
}
