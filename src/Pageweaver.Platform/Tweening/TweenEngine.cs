using System.Numerics;
using System.Runtime.CompilerServices;
using Pageweaver.Platform.Runtime;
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
    private const int ChunkBits = 10;
    private const int ChunkSize = 1 << ChunkBits;
    private const int ChunkMask = ChunkSize - 1;

    private readonly TweenSettings settings;
    private readonly List<Action> pendingCallbacks = new(16);

    // Slots live in fixed chunks that never move, so a reference to a slot stays good while user
    // code (a setter, a callback) starts tweens and grows the pool.
    private TweenSlot[][] chunks;
    private TweenLinks[][] linkChunks;
    private int chunkCount;
    private int usedSlots;
    private int[] freeSlots;
    private int freeCount;
    private int[] active;
    private int activeCount;
    private bool advancing;
    private bool compactNeeded;
    private int stepping;

    /// <summary>Makes an empty engine with the given defaults.</summary>
    internal TweenEngine(TweenSettings settings)
    {
        this.settings = settings;
        int initialChunks = Math.Max(1, (settings.Capacity + ChunkSize - 1) / ChunkSize);
        chunks = new TweenSlot[initialChunks][];
        linkChunks = new TweenLinks[initialChunks][];
        for (int i = 0; i < initialChunks; i++)
        {
            chunks[i] = new TweenSlot[ChunkSize];
            linkChunks[i] = new TweenLinks[ChunkSize];
        }

        chunkCount = initialChunks;
        freeSlots = new int[initialChunks * ChunkSize];
        active = new int[initialChunks * ChunkSize];
    }

    /// <summary>The defaults this engine was started with.</summary>
    public TweenSettings Settings => settings;

    /// <summary>The number of live tweens and sequences (a sequence's tweens count with it), for leak checks.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int r = 0; r < activeCount; r++)
            {
                if (IsLiveRoot(active[r]))
                {
                    count++;
                }
            }

            return count;
        }
    }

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
    public bool IsTweening(object? idOrTarget)
    {
        if (idOrTarget is null)
        {
            return false;
        }

        for (int r = 0; r < activeCount; r++)
        {
            int index = active[r];
            if (IsLiveRoot(index) && MatchesTree(index, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Kills every tween whose identifier or target is <paramref name="idOrTarget"/>; with
    /// <paramref name="complete"/> each first jumps to its end and calls its completion callback.
    /// Answers how many were killed.
    /// </summary>
    public int Kill(object? idOrTarget, bool complete = false) =>
        ForEachMatch(idOrTarget, complete ? TweenControl.Complete : TweenControl.Kill);

    /// <summary>
    /// Restarts every tween whose identifier or target is <paramref name="idOrTarget"/> from its very
    /// beginning, start delay included: each property that had begun to move snaps back to where its
    /// tween began. Answers how many were restarted.
    /// </summary>
    public int Restart(object? idOrTarget) => ForEachMatch(idOrTarget, TweenControl.Restart);

    /// <summary>Pauses every tween whose identifier or target is <paramref name="idOrTarget"/>; paused tweens still count as tweening.</summary>
    public int Pause(object? idOrTarget) => ForEachMatch(idOrTarget, TweenControl.Pause);

    /// <summary>Resumes every paused tween whose identifier or target is <paramref name="idOrTarget"/>.</summary>
    public int Play(object? idOrTarget) => ForEachMatch(idOrTarget, TweenControl.Play);

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and calls its callback.</summary>
    public void KillAll(bool complete = false)
    {
        int count = activeCount;
        for (int r = 0; r < count; r++)
        {
            int index = active[r];
            if (IsLiveRoot(index))
            {
                KillRoot(index, complete);
            }
        }

        CompactIfIdle();
    }

    /// <summary>
    /// Drops every tween aimed at <paramref name="owner"/>, which has just been destroyed, without writing or calling back:
    /// a tween of its own goes, and a sequence loses that tween and plays on with the rest.
    /// </summary>
    internal void DropOwnedBy(EngineObject owner)
    {
        for (int r = 0; r < activeCount; r++)
        {
            int index = active[r];
            if (!IsLiveRoot(index))
            {
                continue;
            }

            if (ReferenceEquals(Slot(index).Owner, owner))
            {
                MarkDead(index);
                continue;
            }

            bool lost = false;
            for (int child = Links(index).FirstChild; child >= 0; child = Links(child).NextSibling)
            {
                if (Slot(child).Status == TweenStatus.Live && ReferenceEquals(Slot(child).Owner, owner))
                {
                    MarkDead(child);
                    lost = true;
                }
            }

            if (lost)
            {
                RecomputeSequenceDuration(index);
            }
        }

        CompactIfIdle();
    }

    /// <summary>Advances every playing tween by <paramref name="deltaTime"/> seconds; the world calls this once a frame.</summary>
    internal void Advance(float deltaTime)
    {
        advancing = true;
        try
        {
            // Tweens started by callbacks during this pass are appended and wait for the next frame.
            int count = activeCount;
            int next = 0;
            while (next < count)
            {
                try
                {
                    StepRange(next, count, deltaTime);
                    next = count;
                }
                catch (Exception ex)
                {
                    // A faulty getter or setter ends its own tween, not the frame.
                    Log.Exception(ex);
                    MarkDead(active[stepping]);
                    next = stepping + 1;
                }
            }
        }
        finally
        {
            advancing = false;
        }

        if (compactNeeded)
        {
            Compact();
        }
    }

    internal bool IsLive(int index, int generation)
    {
        return Slot(index).Status == TweenStatus.Live && Links(index).Generation == generation;
    }

    internal bool IsPlaying(int index, int generation) => IsLive(index, generation) && !Slot(Root(index)).Paused;

    internal void SetDelay(int index, int generation, float seconds)
    {
        if (IsLive(index, generation))
        {
            Slot(index).Delay = Math.Max(seconds, 0f);
            TimingChanged(index);
        }
    }

    internal void SetLoops(int index, int generation, int count, LoopType loopType)
    {
        if (!IsLive(index, generation))
        {
            return;
        }

        ref var slot = ref Slot(index);
        if (count < 0 && slot.Parent >= 0)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever: the sequence needs its end.");
        }

        slot.Loops = count < 0 ? -1 : Math.Max(count, 1);
        slot.LoopType = loopType;
        TimingChanged(index);
    }

    internal void SetEase(int index, int generation, Ease ease)
    {
        if (IsLive(index, generation))
        {
            Slot(index).Ease = ease;
        }
    }

    internal void SetSpeedBased(int index, int generation, bool speedBased)
    {
        if (!IsLive(index, generation))
        {
            return;
        }

        ref var slot = ref Slot(index);
        if (slot.Captured || slot.Property == TweenProperty.Sequence)
        {
            return;
        }

        slot.SpeedBased = speedBased;
        TweenEvaluation.SetDuration(ref slot, slot.DurationOrSpeed);
        TimingChanged(index);
    }

    internal void SetId(int index, int generation, object? id)
    {
        if (IsLive(index, generation))
        {
            Links(index).Id = id;
        }
    }

    internal void SetOnComplete(int index, int generation, Action? callback)
    {
        if (IsLive(index, generation))
        {
            Links(index).OnComplete = callback;
        }
    }

    internal void Insert(int sequence, int generation, double time, TweenHandle tween)
    {
        if (!IsLive(sequence, generation))
        {
            return;
        }

        ref var owner = ref Slot(sequence);
        if (owner.Property != TweenProperty.Sequence)
        {
            throw new InvalidOperationException("Only a sequence takes tweens on its timeline.");
        }

        if (tween.Engine is null)
        {
            return;
        }

        if (tween.Engine != this)
        {
            throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        }

        if (!IsLive(tween.Index, tween.Generation))
        {
            return;
        }

        ref var child = ref Slot(tween.Index);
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

        child.Parent = sequence;
        child.Elapsed = 0;
        child.Paused = false;
        ref var place = ref Links(tween.Index);
        ref var timeline = ref Links(sequence);
        place.InsertAt = Math.Max(time, 0);
        place.PreviousSibling = timeline.LastChild;
        if (timeline.LastChild >= 0)
        {
            Links(timeline.LastChild).NextSibling = tween.Index;
        }
        else
        {
            timeline.FirstChild = tween.Index;
        }

        timeline.LastChild = tween.Index;
        compactNeeded = true;
        RecomputeSequenceDuration(sequence);
    }

    internal void Append(int sequence, int generation, TweenHandle tween)
    {
        if (!IsLive(sequence, generation))
        {
            return;
        }

        double end = Links(sequence).SequenceDuration;
        if (double.IsPositiveInfinity(end))
        {
            throw new InvalidOperationException("The sequence's end is not known until its speed-based tweens start; insert at a time instead.");
        }

        Insert(sequence, generation, end, tween);
    }

    internal void Play(int index, int generation, bool play)
    {
        if (IsLive(index, generation))
        {
            Slot(Root(index)).Paused = !play;
        }
    }

    internal void Restart(int index, int generation)
    {
        if (IsLive(index, generation))
        {
            RestartRoot(Root(index));
        }
    }

    internal void Kill(int index, int generation, bool complete)
    {
        if (IsLive(index, generation))
        {
            KillRoot(Root(index), complete);
        }
    }

    private bool Matches(int index, object idOrTarget)
    {
        object? id = Links(index).Id;
        return ReferenceEquals(Slot(index).Target, idOrTarget) || (id is not null && (ReferenceEquals(id, idOrTarget) || id.Equals(idOrTarget)));
    }

    private static double ChildLength(ref TweenSlot child)
    {
        // A speed-based tween learns its length when it starts; one that died before starting never runs.
        double duration = !child.SpeedBased || child.Captured ? Math.Max(child.Duration, 0f)
            : child.Status == TweenStatus.Live ? double.PositiveInfinity
            : 0;
        return child.Delay + (duration * child.Loops);
    }

    private ref TweenSlot Slot(int index) => ref chunks[index >> ChunkBits][index & ChunkMask];

    private ref TweenLinks Links(int index) => ref linkChunks[index >> ChunkBits][index & ChunkMask];

    private bool IsLiveRoot(int index)
    {
        ref var slot = ref Slot(index);
        return slot.Status == TweenStatus.Live && slot.Parent < 0;
    }

    private int Root(int index)
    {
        while (Slot(index).Parent >= 0)
        {
            index = Slot(index).Parent;
        }

        return index;
    }

    private bool MatchesTree(int index, object idOrTarget)
    {
        if (Matches(index, idOrTarget))
        {
            return true;
        }

        for (int child = Links(index).FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            if (Slot(child).Status == TweenStatus.Live && Matches(child, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    private int ForEachMatch(object? idOrTarget, TweenControl control)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        // Restarts walk newest first, so where two tweens drive one property the older start value is written last and wins.
        bool reverse = control == TweenControl.Restart;
        int count = activeCount;
        int matched = 0;
        for (int i = 0; i < count; i++)
        {
            int index = active[reverse ? count - 1 - i : i];
            if (!IsLiveRoot(index) || !MatchesTree(index, idOrTarget))
            {
                continue;
            }

            matched++;
            switch (control)
            {
                case TweenControl.Kill:
                case TweenControl.Complete:
                    KillRoot(index, control == TweenControl.Complete);
                    break;
                case TweenControl.Restart:
                    RestartRoot(index);
                    break;
                default:
                    Slot(index).Paused = control == TweenControl.Pause;
                    break;
            }
        }

        CompactIfIdle();
        return matched;
    }

    private TweenHandle Custom<T, TValue>(T target, Func<T, TValue> getter, Action<T, TValue> setter, Vector4 end, float duration)
        where T : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var handle = Create(TweenProperty.Custom, target, target as EngineObject, end, duration);
        ref var slot = ref Slot(handle.Index);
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

        int index = Allocate();
        ref var slot = ref Slot(index);
        slot.Status = TweenStatus.Live;
        slot.Property = property;
        slot.Target = target;
        slot.Owner = owner;
        slot.End = end;
        slot.DurationOrSpeed = duration;
        TweenEvaluation.SetDuration(ref slot, duration);
        slot.Loops = 1;
        slot.LoopType = settings.DefaultLoopType;
        slot.Ease = settings.DefaultEase;
        slot.Fresh = true;
        slot.Parent = -1;
        ref var links = ref Links(index);
        links.FirstChild = -1;
        links.LastChild = -1;
        links.NextSibling = -1;
        links.PreviousSibling = -1;
        if (activeCount == active.Length)
        {
            Array.Resize(ref active, active.Length * 2);
        }

        active[activeCount++] = index;
        return new TweenHandle(this, index, links.Generation);
    }

    private int Allocate()
    {
        if (freeCount > 0)
        {
            return freeSlots[--freeCount];
        }

        if (usedSlots == chunkCount * ChunkSize)
        {
            if (chunkCount == chunks.Length)
            {
                Array.Resize(ref chunks, chunks.Length * 2);
                Array.Resize(ref linkChunks, linkChunks.Length * 2);
            }

            chunks[chunkCount] = new TweenSlot[ChunkSize];
            linkChunks[chunkCount++] = new TweenLinks[ChunkSize];
            Array.Resize(ref freeSlots, chunkCount * ChunkSize);
        }

        return usedSlots++;
    }

    /// <summary>Steps the active tweens from position <paramref name="start"/> up to <paramref name="count"/>; kept apart from the exception handler so the loop stays in registers.</summary>
    private void StepRange(int start, int count, float deltaTime)
    {
        for (int next = start; next < count; next++)
        {
            stepping = next;
            int index = active[next];
            ref var slot = ref Slot(index);
            if (slot.Status != TweenStatus.Live || slot.Parent >= 0)
            {
                compactNeeded = true;
                continue;
            }

            if (slot.Owner is { IsDestroyed: true })
            {
                MarkDead(index);
                continue;
            }

            if (slot.Paused)
            {
                // A held sequence is not stepped, so it would never see its tweens' targets go; it goes with the last of them.
                if (slot.Property == TweenProperty.Sequence && Links(index).FirstChild >= 0 && !HasLiveTarget(index))
                {
                    MarkDead(index);
                }

                continue;
            }

            double previous = slot.Elapsed;
            if (slot.Fresh)
            {
                slot.Fresh = false;
            }
            else
            {
                slot.Elapsed += deltaTime;
            }

            if (slot.Property == TweenProperty.Sequence)
            {
                StepSequence(index, previous);
            }
            else if (TweenEvaluation.Evaluate(ref slot, slot.Elapsed))
            {
                Complete(index);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Complete(int index)
    {
        var callback = Links(index).OnComplete;
        MarkDead(index);
        Invoke(callback);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepSequence(int index, double previousElapsed)
    {
        ref var sequence = ref Slot(index);
        double local = sequence.Elapsed - sequence.Delay;
        if (local < -Scheduling.Tolerance)
        {
            return;
        }

        int mark = pendingCallbacks.Count;
        try
        {
            double from = Math.Max(previousElapsed - sequence.Delay, 0);
            if (RunTimeline(index, from, Math.Max(local, 0), sequence.Loops))
            {
                FinishSequence(index);
            }
        }
        finally
        {
            // Even when a tween's setter throws, the callbacks of the tweens that ended before it run, and none is left queued.
            RunPending(mark);
        }
    }

    /// <summary>
    /// Moves a sequence's timeline from <paramref name="from"/> to <paramref name="to"/> seconds and
    /// evaluates its tweens there; a loop boundary crossed on the way is visited first, so every tween
    /// reaches its end (and calls back) before the next loop begins. Answers whether all loops are done.
    /// </summary>
    private bool RunTimeline(int index, double from, double to, int loops)
    {
        ref var sequence = ref Slot(index);
        ref var timeline = ref Links(index);
        while (true)
        {
            double duration = timeline.SequenceDuration;
            var start = TweenEvaluation.Locate(duration, loops, sequence.LoopType, from);
            var end = TweenEvaluation.Locate(duration, loops, sequence.LoopType, to);
            if (end.Loop != start.Loop)
            {
                // Children are visited in the direction time moves, so where two drive one property the right one writes last.
                double loopEnd = start.Forward ? duration : 0;
                double loopStart = end.Forward ? 0 : duration;
                EvaluateChildren(index, loopEnd, start.Forward);
                EvaluateChildren(index, loopStart, loopStart >= loopEnd);
            }

            EvaluateChildren(index, end.Time, end.Forward);

            // A speed-based tween that just started fixed its length; place the moment again on the new timeline.
            if (timeline.SequenceDuration.Equals(duration) || sequence.Status != TweenStatus.Live)
            {
                return end.Done;
            }
        }
    }

    private void EvaluateChildren(int index, double time, bool forward)
    {
        ref var timeline = ref Links(index);
        bool lengthsChanged = false;
        for (int child = forward ? timeline.FirstChild : timeline.LastChild; child >= 0;)
        {
            ref var part = ref Slot(child);
            ref var place = ref Links(child);
            int next = forward ? place.NextSibling : place.PreviousSibling;
            if (part.Status == TweenStatus.Live)
            {
                if (part.Owner is { IsDestroyed: true })
                {
                    MarkDead(child);
                    lengthsChanged = true;
                }
                else
                {
                    bool wasCaptured = part.Captured;
                    if (TweenEvaluation.Evaluate(ref part, time - place.InsertAt) && place.OnComplete is { } callback)
                    {
                        pendingCallbacks.Add(callback);
                    }

                    lengthsChanged |= part.SpeedBased && !wasCaptured && part.Captured;
                }
            }

            child = next;
        }

        if (lengthsChanged)
        {
            RecomputeSequenceDuration(index);
        }
    }

    /// <summary>True while some tween of the sequence is live with its target still there.</summary>
    private bool HasLiveTarget(int index)
    {
        for (int child = Links(index).FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            ref var part = ref Slot(child);
            if (part.Status == TweenStatus.Live && part.Owner is not { IsDestroyed: true })
            {
                return true;
            }
        }

        return false;
    }

    private void FinishSequence(int index)
    {
        if (Links(index).OnComplete is { } callback)
        {
            pendingCallbacks.Add(callback);
        }

        MarkDead(index);
    }

    private void RecomputeSequenceDuration(int index)
    {
        ref var timeline = ref Links(index);
        double length = 0;
        for (int child = timeline.FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            length = Math.Max(length, Links(child).InsertAt + ChildLength(ref Slot(child)));
        }

        timeline.SequenceDuration = length;
    }

    private void TimingChanged(int index)
    {
        int parent = Slot(index).Parent;
        if (parent >= 0)
        {
            RecomputeSequenceDuration(parent);
        }
    }

    private void RestartRoot(int index)
    {
        ref var slot = ref Slot(index);
        slot.Elapsed = 0;
        slot.Fresh = true;
        slot.Paused = false;
        if (slot.Property == TweenProperty.Sequence)
        {
            for (int child = Links(index).LastChild; child >= 0; child = Links(child).PreviousSibling)
            {
                SnapToStart(ref Slot(child));
            }
        }
        else
        {
            SnapToStart(ref slot);
        }
    }

    private static void SnapToStart(ref TweenSlot slot)
    {
        // A tween still waiting out its delay has written nothing yet, so it leaves the property as it is.
        if (slot.Captured && slot.Status == TweenStatus.Live && slot.Owner is not { IsDestroyed: true })
        {
            TweenEvaluation.Write(ref slot, 0f);
        }

        slot.Phase = TweenPhase.Before;
    }

    private void KillRoot(int index, bool complete)
    {
        ref var slot = ref Slot(index);
        if (!complete || slot.Owner is { IsDestroyed: true })
        {
            MarkDead(index);
            return;
        }

        if (slot.Property == TweenProperty.Sequence)
        {
            CompleteSequence(index);
            return;
        }

        if (!slot.Captured)
        {
            TweenEvaluation.Capture(ref slot);
        }

        int loops = slot.Loops > 0 ? slot.Loops : TweenEvaluation.CurrentLoop(slot.Duration, slot.Elapsed - slot.Delay) + 1;
        var end = TweenEvaluation.Locate(slot.Duration, loops, slot.LoopType, double.MaxValue);
        TweenEvaluation.Write(ref slot, TweenEvaluation.Progress(end, slot.Duration));
        Complete(index);
    }

    private void CompleteSequence(int index)
    {
        ref var sequence = ref Slot(index);
        ref var timeline = ref Links(index);

        // Speed-based tweens that have not started learn their length now, so the sequence has an end to jump to.
        for (int child = timeline.FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            ref var part = ref Slot(child);
            if (part.Status == TweenStatus.Live && !part.Captured && part.Owner is not { IsDestroyed: true })
            {
                TweenEvaluation.Capture(ref part);
            }
        }

        RecomputeSequenceDuration(index);
        double local = Math.Max(sequence.Elapsed - sequence.Delay, 0);
        int loops = sequence.Loops > 0 ? sequence.Loops : TweenEvaluation.CurrentLoop(timeline.SequenceDuration, local) + 1;
        int mark = pendingCallbacks.Count;
        try
        {
            RunTimeline(index, local, timeline.SequenceDuration * loops, loops);
            FinishSequence(index);
        }
        finally
        {
            RunPending(mark);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MarkDead(int index)
    {
        ref var slot = ref Slot(index);
        if (slot.Status != TweenStatus.Live)
        {
            return;
        }

        slot.Status = TweenStatus.Dead;
        ref var links = ref Links(index);
        links.Generation++;
        for (int child = links.FirstChild; child >= 0; child = Links(child).NextSibling)
        {
            MarkDead(child);
        }

        compactNeeded = true;
    }

    private void CompactIfIdle()
    {
        if (!advancing && compactNeeded)
        {
            Compact();
        }
    }

    /// <summary>Drops dead tweens and tweens now owned by a sequence from the active list, keeping its order, and frees the dead.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int r = 0; r < activeCount; r++)
        {
            int index = active[r];
            ref var slot = ref Slot(index);
            if (slot.Status == TweenStatus.Live && slot.Parent < 0)
            {
                active[kept++] = index;
            }
            else if (slot.Status == TweenStatus.Dead && slot.Parent < 0)
            {
                Free(index);
            }
        }

        activeCount = kept;
        compactNeeded = false;
    }

    private void Free(int index)
    {
        for (int child = Links(index).FirstChild; child >= 0;)
        {
            int next = Links(child).NextSibling;
            Release(child);
            child = next;
        }

        Release(index);
    }

    private void Release(int index)
    {
        ref var links = ref Links(index);
        int generation = links.Generation;
        Slot(index) = default;
        links = default;
        links.Generation = generation;
        freeSlots[freeCount++] = index;
    }

    private void RunPending(int mark)
    {
        for (int i = mark; i < pendingCallbacks.Count; i++)
        {
            Invoke(pendingCallbacks[i]);
        }

        pendingCallbacks.RemoveRange(mark, pendingCallbacks.Count - mark);
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
