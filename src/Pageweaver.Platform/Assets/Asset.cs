using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// Data loaded from a bundle or the app's resources, or made in code. Once unloaded it reads as
/// absent through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Makes an asset with a name.</summary>
    protected Asset(string name) => Name = name;

    /// <inheritdoc />
    public override string Name { get; set; }

    /// <summary>The kind of this asset.</summary>
    public abstract AssetKind Kind { get; }

    /// <summary>Releases what the asset holds; afterwards it reads as absent.</summary>
    public void Unload()
    {
        if (MoveTo(LifecycleState.Destroyed))
        {
            OnUnload();
        }
    }

    /// <summary>Frees the asset's own data when it is unloaded.</summary>
    protected virtual void OnUnload()
    {
    }
}
