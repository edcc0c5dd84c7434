using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// The world's tweens: moves, rotations, scales and custom values, and sequences of them, advanced
/// once a frame with game time. Tweens live in pooled arrays of structs behind generational
/// handles, so once the pool has grown to its working size, starting and advancing tweens allocate
/// nothing. Main thread only; completion callbacks run in the frame pass.
/// </summary>
/// <remarks>
/// A colour is tweened as four floats through the custom path: for a component with a colour,
/// <c>To(renderer, static r =&gt; new Vector4(r.Color.R, r.Color.G, r.Color.B, r.Color.A), static (r, v) =&gt; r.Color = new Color(v.X, v.Y, v.Z, v.W), end, duration)</c>;
/// static lambdas are cached by the compiler, so such a tween allocates nothing either.
/// A tween inside a sequence is driven by its sequence: play, pause, restart and kill reaching
/// it, by handle, identifier or target, act on the whole sequence.
/// </remarks>
public sealed class TweenEngine
{
    private readonly TweenPool pool;
    private readonly TweenSequences sequences;
    private readonly TweenFramePass frame;
    private readonly TweenCommands commands;

    /// <summary>Makes an empty engine with the given defaults.</summary>
    internal TweenEngine(TweenSettings settings)
    {
        Settings = settings;
        pool = new TweenPool(settings.Capacity);
        sequences = new TweenSequences(pool, new TweenCallbacks());
        frame = new TweenFramePass(pool, sequences);
        commands = new TweenCommands(pool, sequences, frame);
    }

    /// <summary>The defaults this engine was started with.</summary>
    public TweenSettings Settings { get; }

    /// <summary>The number of live tweens and sequences (a sequence's tweens count with it), for leak checks.</summary>
    public int ActiveCount => commands.LiveRootCount;

    /// <summary>Tweens a transform's world position to <paramref name="end"/> over <paramref name="duration"/> seconds (units per second once speed-based).</summary>
    public TweenHandle Move(Transform target, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Create(TweenProperty.Position, target, target, new Vector4(end, 0f), duration);
    }

    /// <summary>
    /// Tweens a transform's local rotation to Euler angles <paramref name="endAngles"/> (degrees) by the
    /// shortest way, or adds them about the object's own axes; degrees per second once speed-based.
    /// </summary>
    public TweenHandle Rotate(Transform target, Vector3 endAngles, float duration, TweenRotateMode mode = TweenRotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(target);
        return mode == TweenRotateMode.Shortest
            ? Create(TweenProperty.RotationShortest, target, target, TweenEvaluation.ToVector4(EulerAngles.ToRotation(endAngles)), duration)
            : Create(TweenProperty.RotationAddLocal, target, target, new Vector4(endAngles, 0f), duration);
    }

    /// <summary>Tweens a transform's local scale to <paramref name="end"/> over <paramref name="duration"/> seconds (units per second once speed-based).</summary>
    public TweenHandle Scale(Transform target, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Create(TweenProperty.LocalScale, target, target, new Vector4(end, 0f), duration);
    }

    /// <summary>Tweens any float of <paramref name="target"/> through a getter (read when the tween starts) and a setter; pass static lambdas to allocate nothing.</summary>
    public TweenHandle To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration)
        where T : class => Custom(target, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>Tweens any two-float vector of <paramref name="target"/> through a getter and a setter.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration)
        where T : class => Custom(target, getter, setter, new Vector4(end, 0f, 0f), duration);

    /// <summary>Tweens any three-float vector of <paramref name="target"/> through a getter and a setter.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration)
        where T : class => Custom(target, getter, setter, new Vector4(end, 0f), duration);

    /// <summary>Tweens any four-float vector (a colour, for one) of <paramref name="target"/> through a getter and a setter.</summary>
    public TweenHandle To<T>(T target, Func<T, Vector4> getter, Action<T, Vector4> setter, Vector4 end, float duration)
        where T : class => Custom(target, getter, setter, end, duration);

    /// <summary>Makes an empty sequence; tweens are placed on its timeline with <see cref="TweenHandle.Insert"/> and <see cref="TweenHandle.Append"/>.</summary>
    public TweenHandle Sequence() => Create(TweenProperty.Sequence, null, null, default, 0f);

    /// <summary>True while a live tween (playing or paused) has <paramref name="idOrTarget"/> as its identifier or target, or belongs to a sequence that does.</summary>
    public bool IsTweening(object? idOrTarget) => idOrTarget is not null && commands.IsTweening(idOrTarget);

    /// <summary>
    /// Kills every tween whose identifier or target is <paramref name="idOrTarget"/>; with
    /// <paramref name="complete"/> each first jumps to its end and calls its completion callback.
    /// Answers how many were killed.
    /// </summary>
    public int Kill(object? idOrTarget, bool complete = false) =>
        commands.ForEachMatch(idOrTarget, complete ? TweenControl.Complete : TweenControl.Kill);

    /// <summary>
    /// Restarts every tween whose identifier or target is <paramref name="idOrTarget"/> from its very
    /// beginning, start delay included: each property that had begun to move snaps back to where its
    /// tween began. Answers how many were restarted.
    /// </summary>
    public int Restart(object? idOrTarget) => commands.ForEachMatch(idOrTarget, TweenControl.Restart);

    /// <summary>Pauses every tween whose identifier or target is <paramref name="idOrTarget"/>; paused tweens still count as tweening.</summary>
    public int Pause(object? idOrTarget) => commands.ForEachMatch(idOrTarget, TweenControl.Pause);

    /// <summary>Resumes every paused tween whose identifier or target is <paramref name="idOrTarget"/>.</summary>
    public int Play(object? idOrTarget) => commands.ForEachMatch(idOrTarget, TweenControl.Play);

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and calls its callback.</summary>
    public void KillAll(bool complete = false) => commands.KillAll(complete);

    /// <summary>
    /// Drops every tween aimed at <paramref name="owner"/>, which has just been destroyed, without writing or calling back:
    /// a tween of its own goes, and a sequence loses that tween and plays on with the rest.
    /// </summary>
    internal void DropOwnedBy(EngineObject owner) => commands.DropOwnedBy(owner);

    /// <summary>Advances every playing tween by <paramref name="deltaTime"/> seconds; the world calls this once a frame.</summary>
    internal void Advance(float deltaTime) => frame.Advance(deltaTime);

    internal bool IsLive(TweenHandle handle) => pool.IsLive(handle.Index, handle.Generation);

    internal bool IsPlaying(TweenHandle handle) => IsLive(handle) && !pool.Slot(pool.Root(handle.Index)).Paused;

    internal TweenHandle SetDelay(TweenHandle handle, float seconds)
    {
        if (IsLive(handle))
        {
            pool.Slot(handle.Index).Delay = Math.Max(seconds, 0f);
            sequences.TimingChanged(handle.Index);
        }

        return handle;
    }

    internal TweenHandle SetLoops(TweenHandle handle, int count, LoopType loopType)
    {
        if (!IsLive(handle))
        {
            return handle;
        }

        ref var slot = ref pool.Slot(handle.Index);
        if (count < 0 && slot.Parent >= 0)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever: the sequence needs its end.");
        }

        TweenEvaluation.SetLoops(ref slot, count < 0 ? -1 : Math.Max(count, 1));
        slot.LoopType = loopType;
        sequences.TimingChanged(handle.Index);
        return handle;
    }

    internal TweenHandle SetEase(TweenHandle handle, Ease ease)
    {
        if (IsLive(handle))
        {
            pool.Slot(handle.Index).Ease = ease;
        }

        return handle;
    }

    internal TweenHandle SetSpeedBased(TweenHandle handle, bool speedBased)
    {
        ref var slot = ref pool.Slot(handle.Index);
        if (IsLive(handle) && !slot.Captured && slot.Property != TweenProperty.Sequence)
        {
            slot.SpeedBased = speedBased;
            TweenEvaluation.SetDuration(ref slot, slot.DurationOrSpeed);
            sequences.TimingChanged(handle.Index);
        }

        return handle;
    }

    internal TweenHandle SetId(TweenHandle handle, object? id)
    {
        if (IsLive(handle))
        {
            pool.Links(handle.Index).Id = id;
        }

        return handle;
    }

    internal TweenHandle SetOnComplete(TweenHandle handle, Action? callback)
    {
        if (IsLive(handle))
        {
            pool.Links(handle.Index).OnComplete = callback;
        }

        return handle;
    }

    internal TweenHandle Insert(TweenHandle sequence, double time, TweenHandle tween)
    {
        if (!IsLive(sequence))
        {
            return sequence;
        }

        if (pool.Slot(sequence.Index).Property != TweenProperty.Sequence)
        {
            throw new InvalidOperationException("Only a sequence takes tweens on its timeline.");
        }

        if (tween.Engine is null)
        {
            return sequence;
        }

        if (tween.Engine != this)
        {
            throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        }

        if (!IsLive(tween))
        {
            return sequence;
        }

        ref var child = ref pool.Slot(tween.Index);
        if (child.Property == TweenProperty.Sequence)
        {
            throw new ArgumentException("A sequence cannot be placed inside another sequence.", nameof(tween));
        }

        if (child.Parent >= 0)
        {
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        }

        if (child.Loops < 0)
        {
            throw new ArgumentException("A tween that loops for ever has no end to place on a timeline.", nameof(tween));
        }

        sequences.Insert(sequence.Index, time, tween.Index);
        return sequence;
    }

    internal TweenHandle Append(TweenHandle sequence, TweenHandle tween) =>
        IsLive(sequence) ? Insert(sequence, sequences.End(sequence.Index), tween) : sequence;

    /// <summary>Does <paramref name="control"/> to the tween of <paramref name="handle"/>, or to the whole sequence it is part of.</summary>
    internal TweenHandle Control(TweenHandle handle, TweenControl control)
    {
        commands.ForHandle(handle.Index, handle.Generation, control);
        return handle;
    }

    private TweenHandle Custom<T, TValue>(T target, Func<T, TValue> getter, Action<T, TValue> setter, Vector4 end, float duration)
        where T : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var handle = Create(TweenProperty.Custom, target, target as EngineObject, end, duration);
        ref var slot = ref pool.Slot(handle.Index);
        slot.Getter = getter;
        slot.Setter = setter;
        slot.Accessor = TypedValueAccessor<T, TValue>.Instance;
        return handle;
    }

    private TweenHandle Create(TweenProperty property, object? target, EngineObject? owner, Vector4 end, float duration)
    {
        // A refused tween is the empty handle, on which every call is refused quietly.
        if (owner is not null && DestroyedTarget.Refuses(owner, "A tween"))
        {
            return default;
        }

        int index = pool.Allocate();
        ref var slot = ref pool.Slot(index);
        slot.Status = TweenStatus.Live;
        slot.Property = property;
        slot.Target = target;
        slot.Owner = owner;
        slot.End = end;
        slot.DurationOrSpeed = duration;
        TweenEvaluation.SetDuration(ref slot, duration);
        TweenEvaluation.SetLoops(ref slot, 1);
        slot.LoopType = Settings.DefaultLoopType;
        slot.Ease = Settings.DefaultEase;
        slot.Fresh = true;
        slot.Parent = -1;
        ref var links = ref pool.Links(index);
        links.FirstChild = -1;
        links.LastChild = -1;
        links.NextSibling = -1;
        links.PreviousSibling = -1;
        return new TweenHandle(this, index, links.Generation);
    }
}
