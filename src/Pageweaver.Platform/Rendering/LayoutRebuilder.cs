using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Lays out user-interface rectangles: size fitters first, from the deepest object up, then layout
/// groups place their children from the top down. Changes mark their layout for a rebuild that runs
/// before the next picking or drawing; <see cref="ForceRebuildLayoutImmediate"/> runs one at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.IsAlive())
        {
            return;
        }

        Fit(root.SceneObject);
        Arrange(root.SceneObject);
    }

    /// <summary>The preferred size of an object: on each axis the largest any layout element on it asks for (0 with none).</summary>
    public static Vector2 GetPreferredSize(SceneObject obj)
    {
        var size = Vector2.Zero;
        foreach (var component in obj.Components)
        {
            if (component is ILayoutElement element && component.IsAlive() && component.Enabled)
            {
                size = Vector2.Max(size, new Vector2(element.PreferredWidth, element.PreferredHeight));
            }
        }

        return size;
    }

    /// <summary>Marks the layout that <paramref name="component"/>'s object belongs to for a rebuild before the next picking or drawing.</summary>
    internal static void MarkLayoutForRebuild(Component component)
    {
        var obj = component.SceneObject;
        if (obj.RectTransform is null)
        {
            return;
        }

        // A parent's group or fitter depends on this object's size, so the rebuild starts at the highest such parent.
        while (obj.Parent is { RectTransform: not null } parent && (parent.GetComponent<VerticalLayoutGroup>() is not null || parent.GetComponent<ContentSizeFitter>() is not null))
        {
            obj = parent;
        }

        obj.World.Rendering.PendingLayouts.Add(obj.RectTransform!);
    }

    /// <summary>Runs the rebuilds marked since the last time.</summary>
    internal static void RebuildPending(World world)
    {
        var pending = world.Rendering.PendingLayouts;
        if (pending.Count == 0)
        {
            return;
        }

        var batch = pending.ToArray();
        pending.Clear();
        foreach (var rect in batch)
        {
            ForceRebuildLayoutImmediate(rect);
        }
    }

    private static void Fit(SceneObject obj)
    {
        foreach (var child in obj.Children)
        {
            if (child.RectTransform is not null)
            {
                Fit(child);
            }
        }

        obj.GetComponent<ContentSizeFitter>()?.Fit();
    }

    private static void Arrange(SceneObject obj)
    {
        obj.GetComponent<VerticalLayoutGroup>()?.Arrange();
        foreach (var child in obj.Children)
        {
            if (child.RectTransform is not null)
            {
                Arrange(child);
            }
        }
    }
}
