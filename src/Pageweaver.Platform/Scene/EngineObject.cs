namespace Pageweaver.Platform.Scene;

/// <summary>
/// Anything the engine owns and can destroy: scene objects, components and engine-managed data objects.
/// A destroyed object stays a valid reference but reads as absent through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    // The one record of where the object stands in its life; being destroyed is one of its states, not a flag beside it.
    private LifecycleState state;

    /// <summary>True once the engine has destroyed this object.</summary>
    public bool IsDestroyed => state == LifecycleState.Destroyed;

    /// <summary>The object's name as shown in logs and dumps.</summary>
    public abstract string Name { get; set; }

    /// <summary>Where the object stands in its life; objects other than components only go from created to destroyed.</summary>
    private protected LifecycleState LifeState => state;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Moves the object on to <paramref name="next"/> when its state allows that move; false (nothing changed) when not.</summary>
    internal bool MoveTo(LifecycleState next)
    {
        if (!LifecycleTransitions.Allows(state, next))
        {
            return false;
        }

        state = next;
        return true;
    }
}
