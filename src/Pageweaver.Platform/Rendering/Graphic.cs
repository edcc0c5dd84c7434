using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// A user-interface element drawn by the canvas above it, filling its rectangle. A raycast target
/// takes pointer presses, releases and clicks when it is the top-most one under the pointer.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The tint; kept as stored, clamped only when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the element takes pointer events (and hides elements below it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle transform.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    /// <summary>The nearest canvas on this object or above it, or null when the element is on no canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>True when the world point (x and y) lies inside the element's rectangle as placed in the world.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        var r = RectTransform.Rect;
        var m = Transform.LocalToWorldMatrix;
        return Geometry2D.QuadContains(
            point,
            Geometry2D.ToWorld(new Vector2(r.XMin, r.YMin), m),
            Geometry2D.ToWorld(new Vector2(r.XMax, r.YMin), m),
            Geometry2D.ToWorld(new Vector2(r.XMax, r.YMax), m),
            Geometry2D.ToWorld(new Vector2(r.XMin, r.YMax), m));
    }

    /// <inheritdoc />
    protected override void Awake() => _ = RectTransform;
}
