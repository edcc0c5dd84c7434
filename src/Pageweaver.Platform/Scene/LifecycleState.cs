namespace Pageweaver.Platform.Scene;

/// <summary>
/// Where an engine object stands in its life; operations that need a state check it. A component passes through
/// all four, in order; scene objects, data objects and assets go from created straight to destroyed.
/// </summary>
public enum LifecycleState
{
    /// <summary>Made; for a component, attached but not yet woken, as its object has not yet been active.</summary>
    Created,

    /// <summary><c>Awake</c> has run; <c>Start</c> has not.</summary>
    Awake,

    /// <summary><c>Start</c> has run; the component takes part in every frame while active and enabled.</summary>
    Started,

    /// <summary>Destroyed; it reads as absent.</summary>
    Destroyed,
}
