namespace Pageweaver.Platform.Scene;

/// <summary>
/// An engine-managed object that holds data and behaviour but has no place in the scene graph.
/// Data objects are made by <see cref="World.CreateDataObject{T}"/>, destroyed with
/// <see cref="World.Destroy"/> or <see cref="World.DestroyImmediate"/>, and then read as absent.
/// </summary>
public abstract class DataObject : EngineObject
{
    /// <summary>Lets subclasses be made by the world's factory; code outside the engine goes through the factory.</summary>
    protected DataObject()
    {
        Name = GetType().Name;
    }

    /// <summary>The object's name; the name of its class until set.</summary>
    public override string Name { get; set; }
}
