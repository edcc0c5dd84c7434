namespace Pageweaver.Platform.Scene;

/// <summary>The scenes a world can load, each a builder registered under the scene's name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public SceneRegistry Register(string name, Action<World> build)
    {
        builders[name] = build;
        return this;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>The registered scene names.</summary>
    public IEnumerable<string> Names => builders.Keys;

    internal bool TryGet(string name, out Action<World> build) => builders.TryGetValue(name, out build!);
}
