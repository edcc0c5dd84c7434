using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Stacks its active child rectangles from the top down, inside its padding, with a gap between
/// them; it can set their widths and heights, and its own preferred size is what its children need.
/// </summary>
public sealed class VerticalLayoutGroup : Component, ILayoutElement
{
    /// <summary>Space kept free inside the rectangle.</summary>
    public RectPadding Padding { get; set; }

    /// <summary>The gap between children.</summary>
    public float Spacing { get; set; }

    /// <summary>True when the group sets its children's widths.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>True when the group sets its children's heights to their preferred heights.</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>True when controlled children take the whole inner width rather than their preferred width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>True when controlled children share out the spare height.</summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <inheritdoc />
    public float PreferredWidth
    {
        get
        {
            float widest = 0;
            foreach (var child in LaidOutChildren())
            {
                widest = MathF.Max(widest, ChildControlWidth ? LayoutRebuilder.GetPreferredSize(child.SceneObject).X : child.Rect.Width);
            }

            return Padding.Left + Padding.Right + widest;
        }
    }

    /// <inheritdoc />
    public float PreferredHeight
    {
        get
        {
            var children = LaidOutChildren();
            float total = children.Sum(c => ChildControlHeight ? LayoutRebuilder.GetPreferredSize(c.SceneObject).Y : c.Rect.Height);
            return Padding.Top + Padding.Bottom + total + (Spacing * Math.Max(0, children.Count - 1));
        }
    }

    /// <summary>Places the children in the group's rectangle as it is now.</summary>
    internal void Arrange()
    {
        if (SceneObject.RectTransform is not { } own || !IsActiveAndEnabled)
        {
            return;
        }

        var children = LaidOutChildren();
        var inner = own.Rect;
        float innerWidth = inner.Width - Padding.Left - Padding.Right;
        float innerHeight = inner.Height - Padding.Top - Padding.Bottom;
        var heights = children.Select(c => ChildControlHeight ? LayoutRebuilder.GetPreferredSize(c.SceneObject).Y : c.Rect.Height).ToArray();
        float spare = innerHeight - heights.Sum() - (Spacing * Math.Max(0, children.Count - 1));
        if (ChildControlHeight && ChildForceExpandHeight && spare > 0 && children.Count > 0)
        {
            for (int i = 0; i < heights.Length; i++)
            {
                heights[i] += spare / children.Count;
            }
        }

        float top = inner.YMax - Padding.Top;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            float width = !ChildControlWidth ? child.Rect.Width
                : ChildForceExpandWidth ? innerWidth
                : LayoutRebuilder.GetPreferredSize(child.SceneObject).X;
            float height = heights[i];
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = new Vector2(width, height);

            // Anchored at the group's top-left corner: place the child's pivot inside its slot.
            var slotTopLeft = new Vector2(Padding.Left, top - inner.YMax);
            child.AnchoredPosition = slotTopLeft + new Vector2(width * child.Pivot.X, -height * (1f - child.Pivot.Y));
            top -= height + Spacing;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    private List<RectTransform> LaidOutChildren()
    {
        var children = new List<RectTransform>();
        foreach (var child in SceneObject.Children)
        {
            if (child.ActiveInHierarchy && child.RectTransform is { } rect)
            {
                children.Add(rect);
            }
        }

        return children;
    }
}
