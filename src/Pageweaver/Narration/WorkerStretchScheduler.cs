using System.Collections.Concurrent;

namespace Pageweaver.Narration;

/// <summary>
/// Runs stretches one at a time on a background thread of its own, the newest first: when a child turns pages or
/// changes the speed faster than clips are slowed, the clip wanted now is not queued behind ones no longer shown (those
/// still finish into the cache afterwards). One thread at most, so a two-core machine keeps a core for its frames.
/// </summary>
public sealed class WorkerStretchScheduler : IStretchScheduler
{
    private readonly ConcurrentStack<Action> waiting = new();
    private readonly SemaphoreSlim queued = new(0);
    private int started;

    /// <inheritdoc />
    public void Schedule(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        waiting.Push(work);
        queued.Release();
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            // A background thread: a stretch still running when the window closes does not keep the app alive.
            new Thread(Work) { IsBackground = true, Name = "Narration stretch" }.Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            queued.Wait();
            if (waiting.TryPop(out var next))
            {
                next();
            }
        }
    }
}
