using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Performance;

/// <summary>
/// A performance that tweens its actor through the <see cref="TweenSystem"/>. Cancelling it snaps the
/// tweened property back to where its tween began without calling the completion action; undoing it
/// puts the actor back to <see cref="StartValues"/>.
/// </summary>
public abstract class TweenActorPerformance : Performance
{
    /// <summary>The tween's target: a position, Euler angles in degrees, or a scale.</summary>
    public Vector3 EndValues;

    /// <summary>Where the actor is put before the tween starts, and where undoing returns it.</summary>
    protected Vector3 StartValues;

    /// <summary>Seconds the tween lasts when <see cref="speed"/> is 0.</summary>
    public float duration = 1;

    /// <summary>Units (or degrees) per second; 0 makes the tween last <see cref="duration"/>.</summary>
    public float speed;

    /// <summary>Called by the tweening library when the tween completes.</summary>
    public Action? OnComplete;

    /// <summary>Whether the tween runs there and back.</summary>
    public bool YoYo;

    /// <summary>Initialises the invokers and interruption as the base does, then every tween setting.</summary>
    public virtual TweenActorPerformance Init(
        Vector3 i_vStartPosition,
        Vector3 i_vEndPosition,
        float i_duration,
        float i_speed,
        bool i_AllowInterrupt,
        Action? i_callback,
        bool i_yoyo,
        IReadOnlyList<SceneObject?>? i_rcInvokers)
    {
        Init(i_rcInvokers, i_AllowInterrupt);
        EndValues = i_vEndPosition;
        StartValues = i_vStartPosition;
        duration = i_duration;
        speed = i_speed;
        OnComplete = i_callback;
        YoYo = i_yoyo;
        return this;
    }

    /// <summary>Initialises from a record; without one it warns and takes values that move nothing for one second.</summary>
    public TweenActorPerformance Init(TweenActorParams? i_rcParams)
    {
        if (i_rcParams is null)
        {
            Log.Warning("Performance of Type {0} received Null param object,using default Values", GetType().FullName);
        }

        return InitFromRecord(i_rcParams);
    }

    /// <summary>Starts the tween on a live actor, which reports performing from then on; without one it does nothing and answers false.</summary>
    public override bool Perform(SceneObject? i_rcActor, SceneObject? i_rcInvoker)
    {
        if (!i_rcActor.IsAlive())
        {
            return false;
        }

        Begin(i_rcActor);
        Performing = true;
        return true;
    }

    /// <summary>Restarts the actor's tweens from their very beginning, then kills them without completing them.</summary>
    public override void Cancel(SceneObject? i_rcActor)
    {
        if (i_rcActor.IsAlive())
        {
            var tweens = i_rcActor.World.Tweens;
            tweens.Restart(i_rcActor);
            tweens.Kill(i_rcActor);
        }
    }

    /// <summary>Cancels the tween, then puts a live actor back where the performance began.</summary>
    public override void UnPerform(SceneObject? i_rcActor)
    {
        Cancel(i_rcActor);
        if (i_rcActor.IsAlive())
        {
            ReturnToStart(i_rcActor.Transform);
        }
    }

    /// <summary>Sets the live actor up as the performance begins and starts its tween through the <see cref="TweenSystem"/>.</summary>
    protected abstract void Begin(SceneObject i_rcActor);

    /// <summary>Puts an undone actor back where the performance began: by default its local scale to <see cref="StartValues"/>, as the tweens of its size want.</summary>
    protected virtual void ReturnToStart(Transform i_rcTransform) => i_rcTransform.LocalScale = StartValues;

    /// <summary>The record initialisation without its warning; a missing record gives the defaults.</summary>
    private protected TweenActorPerformance InitFromRecord(TweenActorParams? i_rcParams) => i_rcParams is null
        ? Init(Vector3.Zero, Vector3.Zero, 1, 0, true, null, false, null)
        : Init(i_rcParams.StartValues, i_rcParams.EndValues, i_rcParams.duration, i_rcParams.speed, i_rcParams.AllowInterrupt, i_rcParams.OnComplete, i_rcParams.YoYo, i_rcParams.InvokerList);
}
