namespace Pageweaver.Narration;

/// <summary>
/// Where a narration clip is slowed: the work reads only the clip's samples and makes a new clip, touching no scene
/// object, so it may run on another thread. The window runs it on a worker, so no frame waits for it; the headless
/// host runs it at once, so its frames stay the same from run to run.
/// </summary>
public interface IStretchScheduler
{
    /// <summary>Runs <paramref name="work"/> now or later, on this thread or another; the work reports its own result and never throws.</summary>
    void Schedule(Action work);
}
