namespace Pageweaver.Platform.Rendering;

/// <summary>A component that tells layout the size its object would like.</summary>
public interface ILayoutElement
{
    /// <summary>The width the element would like, in its canvas's local units.</summary>
    float PreferredWidth { get; }

    /// <summary>The height the element would like, in its canvas's local units.</summary>
    float PreferredHeight { get; }
}
