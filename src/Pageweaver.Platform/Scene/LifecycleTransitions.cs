namespace Pageweaver.Platform.Scene;

/// <summary>The moves an engine object may make through its <see cref="LifecycleState"/>s: forward only, each once.</summary>
internal static class LifecycleTransitions
{
    /// <summary>
    /// True when an object in <paramref name="from"/> may move to <paramref name="to"/>: created to awake, awake to
    /// started, and anything not yet destroyed to destroyed. A second wake, a start before waking and a second destroy are refused.
    /// </summary>
    public static bool Allows(LifecycleState from, LifecycleState to) => (from, to) switch
    {
        (LifecycleState.Created, LifecycleState.Awake) => true,
        (LifecycleState.Awake, LifecycleState.Started) => true,
        (not LifecycleState.Destroyed, LifecycleState.Destroyed) => true,
        _ => false,
    };
}
