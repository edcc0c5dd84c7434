using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// Finding tweens by identifier or target, and what can be done to them once found: kill (completing first or not),
/// restart, pause and play. A tween inside a sequence is reached through its sequence, which the command acts on.
/// </summary>
internal sealed class TweenCommands(TweenPool pool, TweenSequences sequences, TweenFramePass frame)
{
    /// <summary>The number of live tweens and sequences not inside a sequence.</summary>
    public int LiveRootCount
    {
        get
        {
            int count = 0;
            for (int r = 0; r < pool.ActiveCount; r++)
            {
                if (pool.IsLiveRoot(pool.ActiveAt(r)))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>True while a live tween has <paramref name="idOrTarget"/> as its identifier or target, or belongs to a sequence that does.</summary>
    public bool IsTweening(object idOrTarget)
    {
        for (int r = 0; r < pool.ActiveCount; r++)
        {
            int index = pool.ActiveAt(r);
            if (pool.IsLiveRoot(index) && MatchesTree(index, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Does <paramref name="control"/> to every live tween whose identifier or target is <paramref name="idOrTarget"/>; answers how many.</summary>
    public int ForEachMatch(object? idOrTarget, TweenControl control)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        // Restarts walk newest first, so where two tweens drive one property the older start value is written last and wins.
        bool reverse = control == TweenControl.Restart;
        int count = pool.ActiveCount;
        int matched = 0;
        for (int i = 0; i < count; i++)
        {
            int index = pool.ActiveAt(reverse ? count - 1 - i : i);
            if (!pool.IsLiveRoot(index) || !MatchesTree(index, idOrTarget))
            {
                continue;
            }

            matched++;
            Apply(index, control);
        }

        pool.CompactIfIdle();
        return matched;
    }

    /// <summary>Does <paramref name="control"/> to the tween of a handle, through its sequence when it has one.</summary>
    public void ForHandle(int index, int generation, TweenControl control)
    {
        if (pool.IsLive(index, generation))
        {
            Apply(pool.Root(index), control);
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and calls its callback.</summary>
    public void KillAll(bool complete)
    {
        int count = pool.ActiveCount;
        for (int r = 0; r < count; r++)
        {
            int index = pool.ActiveAt(r);
            if (pool.IsLiveRoot(index))
            {
                KillRoot(index, complete);
            }
        }

        pool.CompactIfIdle();
    }

    /// <summary>Drops every tween aimed at the destroyed <paramref name="owner"/>; a sequence loses that tween and plays on with the rest.</summary>
    public void DropOwnedBy(EngineObject owner)
    {
        for (int r = 0; r < pool.ActiveCount; r++)
        {
            int index = pool.ActiveAt(r);
            if (!pool.IsLiveRoot(index))
            {
                continue;
            }

            if (ReferenceEquals(pool.Slot(index).Owner, owner))
            {
                pool.MarkDead(index);
                continue;
            }

            bool lost = false;
            for (int child = pool.Links(index).FirstChild; child >= 0; child = pool.Links(child).NextSibling)
            {
                if (pool.Slot(child).Status == TweenStatus.Live && ReferenceEquals(pool.Slot(child).Owner, owner))
                {
                    pool.MarkDead(child);
                    lost = true;
                }
            }

            if (lost)
            {
                sequences.RecomputeDuration(index);
            }
        }

        pool.CompactIfIdle();
    }

    private void Apply(int root, TweenControl control)
    {
        switch (control)
        {
            case TweenControl.Kill:
            case TweenControl.Complete:
                KillRoot(root, control == TweenControl.Complete);
                break;
            case TweenControl.Restart:
                RestartRoot(root);
                break;
            default:
                pool.Slot(root).Paused = control == TweenControl.Pause;
                break;
        }
    }

    private bool Matches(int index, object idOrTarget)
    {
        object? id = pool.Links(index).Id;
        return ReferenceEquals(pool.Slot(index).Target, idOrTarget) || (id is not null && (ReferenceEquals(id, idOrTarget) || id.Equals(idOrTarget)));
    }

    private bool MatchesTree(int index, object idOrTarget)
    {
        if (Matches(index, idOrTarget))
        {
            return true;
        }

        for (int child = pool.Links(index).FirstChild; child >= 0; child = pool.Links(child).NextSibling)
        {
            if (pool.Slot(child).Status == TweenStatus.Live && Matches(child, idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    private void RestartRoot(int index)
    {
        ref var slot = ref pool.Slot(index);
        slot.Elapsed = 0;
        slot.Fresh = true;
        slot.Paused = false;
        if (slot.Property == TweenProperty.Sequence)
        {
            for (int child = pool.Links(index).LastChild; child >= 0; child = pool.Links(child).PreviousSibling)
            {
                SnapToStart(ref pool.Slot(child));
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
        ref var slot = ref pool.Slot(index);
        if (!complete || slot.Owner is { IsDestroyed: true })
        {
            pool.MarkDead(index);
            return;
        }

        if (slot.Property == TweenProperty.Sequence)
        {
            sequences.Complete(index);
            return;
        }

        if (!slot.Captured)
        {
            TweenEvaluation.Capture(ref slot);
        }

        int loops = slot.Loops > 0 ? slot.Loops : TweenEvaluation.CurrentLoop(slot.Duration, slot.Elapsed - slot.Delay) + 1;
        var end = TweenEvaluation.Locate(slot.Duration, loops, slot.LoopType, double.MaxValue);
        TweenEvaluation.Write(ref slot, TweenEvaluation.Progress(end, slot.Duration));
        frame.Complete(index);
    }
}
