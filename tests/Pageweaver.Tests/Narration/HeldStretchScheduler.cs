using Pageweaver.Narration;

namespace Pageweaver.Tests.Narration;

/// <summary>
/// Keeps the stretches it is given until the test lets them run, as a worker that finishes them between two frames:
/// a test says which frame a slowed clip is ready after.
/// </summary>
internal sealed class HeldStretchScheduler : IStretchScheduler
{
    private readonly Queue<Action> held = new();

    /// <summary>How many stretches wait.</summary>
    public int Held => held.Count;

    /// <inheritdoc />
    public void Schedule(Action work) => held.Enqueue(work);

    /// <summary>Finishes the stretch asked for first.</summary>
    public void RunOldest() => held.Dequeue()();

    /// <summary>Finishes every stretch that waits.</summary>
    public void RunAll()
    {
        while (held.TryDequeue(out var work))
        {
            work();
        }
    }
}
