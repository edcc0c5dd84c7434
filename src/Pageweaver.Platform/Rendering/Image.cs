using Pageweaver.Platform.Assets;

namespace Pageweaver.Platform.Rendering;

/// <summary>A user-interface picture filling its rectangle; without a sprite it is a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite shown, or null for a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }
}
