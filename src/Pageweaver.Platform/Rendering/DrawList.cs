namespace Pageweaver.Platform.Rendering;

/// <summary>A frame's draw items in drawing order (world sprites, then canvases) and the view they are seen through; reused from frame to frame.</summary>
public sealed class DrawList
{
    /// <summary>The items, first drawn first.</summary>
    public List<DrawItem> Items { get; } = [];

    /// <summary>The main camera's view.</summary>
    public DrawView View { get; internal set; }
}
