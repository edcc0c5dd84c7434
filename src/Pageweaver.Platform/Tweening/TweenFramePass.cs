using System.Runtime.CompilerServices;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// The once-a-frame pass over the active tweens: steps each playing one by the frame's time, evaluates and writes it,
/// and ends and calls back the ones that completed. Tweens started by callbacks during the pass wait for the next frame.
/// </summary>
internal sealed class TweenFramePass(TweenPool pool, TweenSequences sequences)
{
    private int stepping;

    /// <summary>Advances every playing tween by <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        pool.Stepping = true;
        try
        {
            int count = pool.ActiveCount;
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
                    pool.MarkDead(pool.ActiveAt(stepping));
                    next = stepping + 1;
                }
            }
        }
        finally
        {
            pool.Stepping = false;
        }

        if (pool.CompactNeeded)
        {
            pool.Compact();
        }
    }

    /// <summary>Ends a single tween that reached its end and calls its completion callback.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Complete(int index)
    {
        var callback = pool.Links(index).OnComplete;
        pool.MarkDead(index);
        TweenCallbacks.Invoke(callback);
    }

    /// <summary>Steps the active tweens from position <paramref name="start"/> up to <paramref name="count"/>; kept apart from the exception handler so the loop stays in registers.</summary>
    private void StepRange(int start, int count, double deltaTime)
    {
        var active = pool.ActiveList;
        var chunks = pool.Chunks;
        for (int next = start; next < count; next++)
        {
            stepping = next;
            int index = active[next];
            ref var slot = ref chunks[index >> TweenPool.ChunkBits][index & TweenPool.ChunkMask];
            if (slot.Status != TweenStatus.Live || slot.Parent >= 0)
            {
                pool.CompactNeeded = true;
                continue;
            }

            if (slot.Owner is { IsDestroyed: true })
            {
                pool.MarkDead(index);
                continue;
            }

            if (slot.Paused)
            {
                // A held sequence is not stepped, so it would never see its tweens' targets go; it goes with the last of them.
                if (slot.Property == TweenProperty.Sequence && pool.Links(index).FirstChild >= 0 && !sequences.HasLiveTarget(index))
                {
                    pool.MarkDead(index);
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
    private void StepSequence(int index, double previous) => sequences.Step(index, previous);
}
