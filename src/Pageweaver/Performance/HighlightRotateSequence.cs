using System.Numerics;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Performance;

/// <summary>
/// A highlight-and-turn kept for later use: it records where its actor stands when performed, and
/// undoing turns the actor back there. Nothing in the reader creates it yet.
/// </summary>
public class HighlightRotateSequence : TweenActorPerformance
{
    private Vector3 endScale;
    private Vector3 endRotation;
    private Vector3 startScale;
    private Vector3 startRotation;

    /// <summary>The scale the sequence is to reach.</summary>
    internal Vector3 EndScale => endScale;

    /// <summary>The Euler angles the sequence is to reach.</summary>
    internal Vector3 EndRotation => endRotation;

    /// <summary>Sets the end rotation and scale; the timing and completion arguments are not kept.</summary>
    public HighlightRotateSequence Init(Vector3 i_rotation, Vector3 i_scale, float i_duration, float i_speed, Action? i_callback)
    {
        endScale = i_scale;
        endRotation = i_rotation;
        return this;
    }

    /// <summary>Records where a live actor stands, as <see cref="Begin"/> does, and leaves the performing mark alone.</summary>
    public override bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (!i_rcActor.IsAlive())
        {
            return false;
        }

        Begin(i_rcActor);
        return true;
    }

    /// <summary>Records the actor's local scale and world Euler angles; the sequence starts no tween.</summary>
    protected override void Begin(SceneObject i_rcActor)
    {
        startScale = i_rcActor.Transform.LocalScale;
        startRotation = i_rcActor.Transform.EulerAnglesDegrees;
    }

    /// <summary>Restores the recorded scale and turns the actor back to the recorded angles over one second.</summary>
    protected override void ReturnToStart(Transform i_rcTransform)
    {
        i_rcTransform.LocalScale = startScale;
        TweenSystem.Rotate(i_rcTransform.SceneObject, startRotation, TweenRotateMode.Shortest, 1, 0, null, false);
    }
}
