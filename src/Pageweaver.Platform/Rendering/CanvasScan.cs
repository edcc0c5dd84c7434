using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>Walks the hierarchy for canvases: places the root canvases, and lists the elements of every canvas in drawing order.</summary>
internal static class CanvasScan
{
    /// <summary>Places every active root canvas in front of its camera.</summary>
    public static void PlaceCanvases(World world)
    {
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            Place(roots[i]);
        }
    }

    /// <summary>Fills <paramref name="into"/> with every active, enabled element on a canvas: canvases in hierarchy order, each element after its parents and earlier siblings.</summary>
    public static void CollectGraphics(World world, List<Graphic> into)
    {
        into.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], into, onCanvas: false);
        }
    }

    private static void Place(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<Canvas>() is { } canvas && canvas.Enabled)
        {
            canvas.Refresh();
            return;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i]);
        }
    }

    private static void Collect(SceneObject obj, List<Graphic> into, bool onCanvas)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        onCanvas = onCanvas || obj.GetComponent<Canvas>() is { Enabled: true };
        if (onCanvas && obj.GetComponent<Graphic>() is { Enabled: true } graphic)
        {
            into.Add(graphic);
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], into, onCanvas);
        }
    }
}
