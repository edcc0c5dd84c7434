using System.Diagnostics.CodeAnalysis;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// An object in the scene graph: a name, a tag, a layer, an active flag, a parent and ordered
/// children, one transform and any number of components. It joins the current world when made.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;

    /// <summary>Makes a root object in the current world.</summary>
    public SceneObject(string name)
        : this(name, null, ui: false)
    {
    }

    /// <summary>Makes an object under <paramref name="parent"/> (or at the root), with a rectangle transform when <paramref name="ui"/> is set.</summary>
    public SceneObject(string name, SceneObject? parent, bool ui = false)
    {
        World = World.Current;
        Name = name;
        var transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        Transform = transform;
        World.Hierarchy.Attach(this, parent);
        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
    }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>The object's name; a null name (a document's missing label) is kept as empty text, so every look-up by name can read it.</summary>
    public override string Name
    {
        get;
        set => field = value ?? string.Empty;
    }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; } = Layers.Default;

    /// <summary>The transform (a <see cref="RectTransform"/> for user-interface objects).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The rectangle transform, or null when the object is no UI element.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The parent object, or null at the root.</summary>
    public SceneObject? Parent => parent;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The components in the order they were added, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal void SetParentField(SceneObject? value)
    {
        parent = value;
        Transform.PlacementChanged();
    }

    internal void SetActiveSelfField(bool value) => activeSelf = value;

    /// <summary>True when the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; components below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool value) => World.Lifecycle.SetActive(this, value);

    /// <summary>Moves the object under a new parent (or to the root), keeping its world placement unless told otherwise.</summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true) => World.Hierarchy.SetParent(this, newParent, worldPositionStays);

    /// <summary>The object's position among its siblings.</summary>
    public int GetSiblingIndex() => World.Hierarchy.SiblingsOf(this).IndexOf(this);

    /// <summary>Moves the object to a position among its siblings.</summary>
    public void SetSiblingIndex(int index) => World.Hierarchy.SetSiblingIndex(this, index);

    /// <summary>Moves the object to the end of its siblings, so it draws on top of them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the object to the front of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes at once when the object is active.</summary>
    public T AddComponent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type with a parameterless constructor.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }

        if (type == typeof(RectTransform) || type == typeof(Transform))
        {
            return ReplaceTransform(type);
        }

        var component = (Component)Activator.CreateInstance(type)!;
        component.Attach(this);
        components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Every live component assignable to <typeparamref name="T"/>, in order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>The first matching component on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            if (GetComponent<T>() is { } own)
            {
                return own;
            }
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every matching component on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first matching component on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = this; current is not null; current = current.parent)
        {
            if (current.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The direct child with that name, or null.</summary>
    public SceneObject? FindChild(string name) => children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);

    /// <summary>This object and every object below it, in hierarchy order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
        {
            foreach (var below in child.SelfAndDescendants())
            {
                yield return below;
            }
        }
    }

    internal void RemoveComponentFromList(Component component) => components.Remove(component);

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            found.AddRange(GetComponents<T>());
        }

        foreach (var child in children)
        {
            child.CollectInChildren(found, includeInactive);
        }
    }

    private Transform ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type)
        {
            return Transform;
        }

        var replacement = type == typeof(RectTransform) ? new RectTransform() : new Transform();
        replacement.Attach(this);
        replacement.CopyLocalFrom(Transform);
        World.Lifecycle.Retire(Transform);
        components[0] = replacement;
        Transform = replacement;

        // The children's world matrices were kept against the old transform; the new one starts dirty, so it would not mark them.
        replacement.MarkChildrenMoved();
        return replacement;
    }
}
