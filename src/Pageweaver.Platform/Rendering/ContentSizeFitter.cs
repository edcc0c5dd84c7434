using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>Sizes its object's rectangle to the preferred size of the layout elements on that object (a word's text, for example).</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    /// <summary>Sets the rectangle's fitted axes to the preferred size now.</summary>
    internal void Fit()
    {
        if (SceneObject.RectTransform is not { } rect || !IsActiveAndEnabled)
        {
            return;
        }

        var preferred = LayoutRebuilder.GetPreferredSize(SceneObject);
        var size = rect.Rect.Size;
        var delta = rect.SizeDelta;
        if (horizontalFit == FitMode.PreferredSize)
        {
            delta.X = preferred.X - (size.X - delta.X);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            delta.Y = preferred.Y - (size.Y - delta.Y);
        }

        rect.SizeDelta = delta;
    }

    /// <inheritdoc />
    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);
}
