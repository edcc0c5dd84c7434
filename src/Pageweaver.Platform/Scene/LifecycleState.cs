namespace Pageweaver.Platform.Scene;

/// <summary>Where a component stands in its life; operations that need a state check it.</summary>
public enum LifecycleState
{
    /// <summary>Attached, but its object has not yet been active, so it has not woken.</summary>
    Created,

    /// <summary><c>Awake</c> has run; <c>Start</c> has not.</summary>
    Awake,

    /// <summary><c>Start</c> has run; the component takes part in every frame while active and enabled.</summary>
    Started,

    /// <summary>Destroyed; it reads as absent.</summary>
    Destroyed,
}
