namespace Pageweaver.Platform.Scene;

/// <summary>
/// Anything the engine owns and can destroy: scene objects, components and engine-managed data objects.
/// A destroyed object stays a valid reference but reads as absent through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has destroyed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name as shown in logs and dumps.</summary>
    public abstract string Name { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
