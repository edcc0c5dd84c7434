using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>One picture of the sample library, drawn by code onto a transparent canvas of a fixed size.</summary>
/// <param name="Key">The picture's name: its sprite and object-template name in a bundle.</param>
/// <param name="Width">Width of the picture in pixels.</param>
/// <param name="Height">Height of the picture in pixels.</param>
/// <param name="PixelsPerUnit">Pixels that make one world unit when the picture is a sprite.</param>
/// <param name="Paint">Draws the picture with (0, 0) at the top-left corner and y pointing down.</param>
internal sealed record Drawing(string Key, int Width, int Height, float PixelsPerUnit, Action<SKCanvas> Paint)
{
    /// <summary>Pictures of things on a page: one world unit is 100 pixels.</summary>
    public const float PicturePixelsPerUnit = 100f;

    /// <summary>Page backgrounds are drawn at half size and stretched over the whole 19.2 x 10.8 view.</summary>
    public const float SceneryPixelsPerUnit = 50f;
}
