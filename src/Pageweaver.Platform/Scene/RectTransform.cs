using System.Numerics;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// The transform of a user-interface element: a rectangle placed by anchors in its parent's
/// rectangle, a size delta, and a pivot. The local position stays the single source of truth, so
/// tweens and world conversions work as for any transform.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayout(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayout(ref anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayout(ref pivot, value);
    }

    /// <summary>The size added to the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLayout(ref sizeDelta, value);
    }

    /// <summary>The parent's rectangle in its local space, or an empty one at the origin when the parent is no UI element.</summary>
    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var parent = ParentRect;
            float width = (parent.Width * (AnchorMax.X - AnchorMin.X)) + SizeDelta.X;
            float height = (parent.Height * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta.Y;
            return new Rect(-Pivot.X * width, -Pivot.Y * height, width, height);
        }
    }

    /// <summary>The position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
        set
        {
            var point = AnchorReference() + value;
            LocalPosition = new Vector3(point.X, point.Y, LocalPosition.Z);
        }
    }

    /// <summary>The four corners of the rectangle in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        return
        [
            TransformPoint(new Vector3(r.XMin, r.YMin, 0)),
            TransformPoint(new Vector3(r.XMin, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMax, 0)),
            TransformPoint(new Vector3(r.XMax, r.YMin, 0)),
        ];
    }

    /// <inheritdoc />
    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform rect)
        {
            AnchorMin = rect.AnchorMin;
            AnchorMax = rect.AnchorMax;
            Pivot = rect.Pivot;
            SizeDelta = rect.SizeDelta;
        }
    }

    // A layout change moves nothing by itself (the local position is kept), but it counts as a change of the element,
    // so a cache of anything placed by the rectangle sees a resized element by its version.
    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            PlacementChanged();
        }
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        float x = parent.X + (parent.Width * (AnchorMin.X + ((AnchorMax.X - AnchorMin.X) * Pivot.X)));
        float y = parent.Y + (parent.Height * (AnchorMin.Y + ((AnchorMax.Y - AnchorMin.Y) * Pivot.Y)));
        return new Vector2(x, y);
    }
}
