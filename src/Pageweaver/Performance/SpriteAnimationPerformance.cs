using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// Plays a named sprite-frame animation of a graphic. Starting another performance on the same actor
/// never cancels it, and once it has played its actor counts as performing until it is undone.
/// </summary>
public class SpriteAnimationPerformance : Performance
{
    /// <summary>The name of the animation in the actor's sprite-frame animator.</summary>
    public string? AnimationName;

    /// <summary>The invoker test of every performance; then an actor without an animator cannot, and a playing animation restarts only when interruption is allowed.</summary>
    public override bool CanPerform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (InvokerList is { Count: > 0 } && !InvokerList.Contains(i_rcInvoker))
        {
            return false;
        }

        if (Animator(i_rcActor) is not { } animator)
        {
            return false;
        }

        return !animator.IsPlaying || AllowInterrupt;
    }

    /// <summary>Shows the actor's animator and plays the named animation once, forwards.</summary>
    public override bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (!i_rcActor.IsAlive() || string.IsNullOrEmpty(AnimationName))
        {
            Log.Error("Actor and/or Anim is null");
            return false;
        }

        if (Animator(i_rcActor) is not { } animator)
        {
            Log.Error("SpriteAnimator is null!");
            Log.Error("Actor and/or Anim is null");
            return false;
        }

        animator.Enabled = true;
        animator.ShowRenderer();
        animator.Play(AnimationName, loop: false);
        Performing = true;
        return true;
    }

    /// <summary>Stops a playing animation; the performance still counts as performing.</summary>
    public override void Cancel(SceneObject? i_rcActor)
    {
        if (Animator(i_rcActor) is { IsPlaying: true } animator)
        {
            animator.Stop();
        }
    }

    /// <summary>Leaves the actor showing the first frame of its current animation, stopped, and clears the performing mark.</summary>
    public override void UnPerform(SceneObject? i_rcActor)
    {
        if (Animator(i_rcActor) is { } animator)
        {
            if (!animator.IsPlaying)
            {
                animator.PlayFirst(loop: true);
            }

            animator.Restart();
            animator.Stop();
        }

        base.UnPerform(i_rcActor);
    }

    private static SpriteFrameAnimator? Animator(SceneObject? i_rcActor) =>
        i_rcActor.IsAlive() ? i_rcActor.GetComponent<SpriteFrameAnimator>() : null;
}
