namespace Pageweaver.Narration;

/// <summary>Runs each stretch at once on the thread that asks for it: the headless host's choice, as deterministic as its stepped clock.</summary>
public sealed class InlineStretchScheduler : IStretchScheduler
{
    /// <summary>The one instance; it holds no state.</summary>
    public static readonly InlineStretchScheduler Instance = new();

    private InlineStretchScheduler()
    {
    }

    /// <inheritdoc />
    public void Schedule(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        work();
    }
}
