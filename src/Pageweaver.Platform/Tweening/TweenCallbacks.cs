using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Tweening;

/// <summary>
/// Completion callbacks of a sequence's step, queued while its timeline is evaluated and called once it is, so a
/// callback that starts, kills or restarts tweens never finds the timeline half-written.
/// </summary>
internal sealed class TweenCallbacks
{
    private readonly List<Action> pending = new(16);

    /// <summary>The queue's length now, to be handed to <see cref="RunFrom"/> when the step is over.</summary>
    public int Mark => pending.Count;

    /// <summary>Queues <paramref name="callback"/> to run at the end of the current step.</summary>
    public void Queue(Action callback) => pending.Add(callback);

    /// <summary>Calls the callbacks queued since <paramref name="mark"/>, in order, and takes them off the queue.</summary>
    public void RunFrom(int mark)
    {
        for (int i = mark; i < pending.Count; i++)
        {
            Invoke(pending[i]);
        }

        pending.RemoveRange(mark, pending.Count - mark);
    }

    /// <summary>Calls <paramref name="callback"/>, if any; an exception it throws is logged, never passed on.</summary>
    public static void Invoke(Action? callback)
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
