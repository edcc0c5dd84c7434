/*
 * Keeps the scene tree in two places that must agree: each object's parent field, and the child
 * list of that parent or, for a null parent, the root list. Attach and Detach change both
 * together, and SetParent runs them in turn before handing the object to the lifecycle. List order
 * is sibling order.
 */
namespace Pageweaver.Platform.Scene;

/// <summary>The world's tree of scene objects: the ordered roots, parenting and sibling order, and look-ups.</summary>
internal sealed class Hierarchy(World world)
{
    private readonly List<SceneObject> roots = [];

    public IReadOnlyList<SceneObject> Roots => roots;

    public void Attach(SceneObject obj, SceneObject? parent)
    {
        obj.SetParentField(parent);
        (parent?.ChildList ?? roots).Add(obj);
    }

    public void Detach(SceneObject obj)
    {
        (obj.Parent?.ChildList ?? roots).Remove(obj);
        obj.SetParentField(null);
    }

    public List<SceneObject> SiblingsOf(SceneObject obj) => obj.Parent?.ChildList ?? roots;

    public void SetSiblingIndex(SceneObject obj, int index)
    {
        var siblings = SiblingsOf(obj);
        siblings.Remove(obj);
        // Clamped after the removal, so in [A, B, C] moving A to 5 inserts at 2 and gives [B, C,
        // A].
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), obj);
    }

    public void SetParent(SceneObject obj, SceneObject? newParent, bool worldPositionStays)
    {
        if (obj.Parent == newParent)
        {
            return;
        }

        // Walking up from the new parent catches a cycle, self-parenting included, before anything
        // has changed.
        for (var ancestor = newParent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == obj)
            {
                throw new InvalidOperationException($"{obj.Name} cannot become a child of its own descendant {newParent!.Name}.");
            }
        }

        var transform = obj.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;

        Detach(obj);
        Attach(obj, newParent);

        if (worldPositionStays)
        {
            transform.Position = position;
            transform.Rotation = rotation;
            var parentScale = newParent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            transform.LocalScale = new System.Numerics.Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        // Runs last, so OnEnable and OnDisable handlers see the finished tree and transform.
        world.Lifecycle.RefreshActive(obj);
    }

    /// <summary>Every live object in hierarchy order: roots in order, each followed by its descendants.</summary>
    public IEnumerable<SceneObject> All()
    {
        // The copy lets callers add or remove roots while enumerating.
        foreach (var root in roots.ToArray())
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                if (!obj.IsDestroyed)
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>
    /// A zero parent scale leaves the value undivided, avoiding infinity or NaN; otherwise 6 under
    /// 2 gives 3.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
