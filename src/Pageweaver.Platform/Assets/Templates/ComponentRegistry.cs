using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>
/// The component types object templates may name, each under a registered name with a reader for
/// its settings. Types are only ever found here, never loaded by a name from a file. The engine's
/// own types are registered from the start; the reader registers its own.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<SceneObject, ComponentSettings, Component>> types = new(StringComparer.Ordinal);

    /// <summary>Makes a registry holding the engine's own component types.</summary>
    public ComponentRegistry() => BuiltInComponents.RegisterAll(this);

    /// <summary>The registered names.</summary>
    public IEnumerable<string> TypeNames => types.Keys;

    /// <summary>Registers (or replaces) a component type under a name, with an optional reader of its template settings.</summary>
    public ComponentRegistry Register<T>(string typeName, Action<T, ComponentSettings>? readSettings = null) where T : Component, new()
    {
        types[typeName] = (obj, settings) =>
        {
            var component = obj.AddComponent<T>();
            readSettings?.Invoke(component, settings);
            return component;
        };
        return this;
    }

    /// <summary>True when a type of that name is registered.</summary>
    public bool Contains(string typeName) => types.ContainsKey(typeName);

    /// <summary>Adds the named type to <paramref name="obj"/> and reads its settings; an unknown name adds nothing and logs a warning.</summary>
    internal Component? Add(SceneObject obj, ComponentSettings settings)
    {
        if (!types.TryGetValue(settings.ComponentType, out var add))
        {
            Log.Warning("Object template \"{0}\" names the unknown component type \"{1}\"; it is left out.", settings.TemplateName, settings.ComponentType);
            return null;
        }

        return add(obj, settings);
    }
}
