using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// Sequences: timelines of tweens placed at set times. Places tweens on a timeline, keeps its length, and steps it,
/// evaluating every tween at its own time and calling back, in order, the ones that ended.
/// </summary>
internal sealed class TweenSequences(TweenPool pool, TweenCallbacks callbacks)
{
    /// <summary>Places the live, free-standing tween <paramref name="child"/> on <paramref name="sequence"/>'s timeline to start at <paramref name="time"/> seconds.</summary>
    public void Insert(int sequence, double time, int child)
    {
        ref var part = ref pool.Slot(child);
        part.Parent = sequence;
        part.Elapsed = 0;
        part.Paused = false;
        ref var place = ref pool.Links(child);
        ref var timeline = ref pool.Links(sequence);
        place.InsertAt = Math.Max(time, 0);
        place.PreviousSibling = timeline.LastChild;
        if (timeline.LastChild >= 0)
        {
            pool.Links(timeline.LastChild).NextSibling = child;
        }
        else
        {
            timeline.FirstChild = child;
        }

        timeline.LastChild = child;
        pool.CompactNeeded = true;
        RecomputeDuration(sequence);
    }

    /// <summary>Where the timeline ends now, for appending; refused while a speed-based tween has not learnt its length.</summary>
    public double End(int sequence)
    {
        double end = pool.Links(sequence).SequenceDuration;
        if (double.IsPositiveInfinity(end))
        {
            throw new InvalidOperationException("The sequence's end is not known until its speed-based tweens start; insert at a time instead.");
        }

        return end;
    }

    /// <summary>Works the length of one loop out again after a tween's timing changed, when it is part of a sequence.</summary>
    public void TimingChanged(int index)
    {
        int parent = pool.Slot(index).Parent;
        if (parent >= 0)
        {
            RecomputeDuration(parent);
        }
    }

    /// <summary>Steps a playing sequence whose time has just moved on from <paramref name="previousElapsed"/>.</summary>
    public void Step(int index, double previousElapsed)
    {
        ref var sequence = ref pool.Slot(index);
        double local = sequence.Elapsed - sequence.Delay;
        if (local < -Scheduling.Tolerance)
        {
            return;
        }

        int mark = callbacks.Mark;
        try
        {
            double from = Math.Max(previousElapsed - sequence.Delay, 0);
            if (RunTimeline(index, from, Math.Max(local, 0), sequence.Loops))
            {
                Finish(index);
            }
        }
        finally
        {
            // Even when a tween's setter throws, the callbacks of the tweens that ended before it run, and none is left queued.
            callbacks.RunFrom(mark);
        }
    }

    /// <summary>Jumps a sequence to the end of its last loop (of its current loop when it loops for ever) and calls back.</summary>
    public void Complete(int index)
    {
        ref var sequence = ref pool.Slot(index);
        ref var timeline = ref pool.Links(index);

        // Speed-based tweens that have not started learn their length now, so the sequence has an end to jump to.
        for (int child = timeline.FirstChild; child >= 0; child = pool.Links(child).NextSibling)
        {
            ref var part = ref pool.Slot(child);
            if (part.Status == TweenStatus.Live && !part.Captured && part.Owner is not { IsDestroyed: true })
            {
                TweenEvaluation.Capture(ref part);
            }
        }

        RecomputeDuration(index);
        double local = Math.Max(sequence.Elapsed - sequence.Delay, 0);
        int loops = sequence.Loops > 0 ? sequence.Loops : TweenEvaluation.CurrentLoop(timeline.SequenceDuration, local) + 1;
        int mark = callbacks.Mark;
        try
        {
            RunTimeline(index, local, timeline.SequenceDuration * loops, loops);
            Finish(index);
        }
        finally
        {
            callbacks.RunFrom(mark);
        }
    }

    /// <summary>True while some tween of the sequence is live with its target still there.</summary>
    public bool HasLiveTarget(int index)
    {
        for (int child = pool.Links(index).FirstChild; child >= 0; child = pool.Links(child).NextSibling)
        {
            ref var part = ref pool.Slot(child);
            if (part.Status == TweenStatus.Live && part.Owner is not { IsDestroyed: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Works out the length of one loop of the timeline from the tweens on it.</summary>
    public void RecomputeDuration(int index)
    {
        ref var timeline = ref pool.Links(index);
        double length = 0;
        for (int child = timeline.FirstChild; child >= 0; child = pool.Links(child).NextSibling)
        {
            length = Math.Max(length, pool.Links(child).InsertAt + ChildLength(ref pool.Slot(child)));
        }

        timeline.SequenceDuration = length;
    }

    private static double ChildLength(ref TweenSlot child)
    {
        // A speed-based tween learns its length when it starts; one that died before starting never runs.
        double duration = !child.SpeedBased || child.Captured ? Math.Max(child.Duration, 0f)
            : child.Status == TweenStatus.Live ? double.PositiveInfinity
            : 0;
        return child.Delay + (duration * child.Loops);
    }

    /// <summary>
    /// Moves a sequence's timeline from <paramref name="from"/> to <paramref name="to"/> seconds and
    /// evaluates its tweens there; a loop boundary crossed on the way is visited first, so every tween
    /// reaches its end (and calls back) before the next loop begins. Answers whether all loops are done.
    /// </summary>
    private bool RunTimeline(int index, double from, double to, int loops)
    {
        ref var sequence = ref pool.Slot(index);
        ref var timeline = ref pool.Links(index);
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
        ref var timeline = ref pool.Links(index);
        bool lengthsChanged = false;
        for (int child = forward ? timeline.FirstChild : timeline.LastChild; child >= 0;)
        {
            ref var part = ref pool.Slot(child);
            ref var place = ref pool.Links(child);
            int next = forward ? place.NextSibling : place.PreviousSibling;
            if (part.Status == TweenStatus.Live)
            {
                if (part.Owner is { IsDestroyed: true })
                {
                    pool.MarkDead(child);
                    lengthsChanged = true;
                }
                else
                {
                    bool wasCaptured = part.Captured;
                    if (TweenEvaluation.Evaluate(ref part, time - place.InsertAt) && place.OnComplete is { } callback)
                    {
                        callbacks.Queue(callback);
                    }

                    lengthsChanged |= part.SpeedBased && !wasCaptured && part.Captured;
                }
            }

            child = next;
        }

        if (lengthsChanged)
        {
            RecomputeDuration(index);
        }
    }

    private void Finish(int index)
    {
        if (pool.Links(index).OnComplete is { } callback)
        {
            callbacks.Queue(callback);
        }

        pool.MarkDead(index);
    }
}
