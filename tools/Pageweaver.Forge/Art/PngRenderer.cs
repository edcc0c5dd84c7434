using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Renders drawings to PNG bytes with a transparent background, so sprite outlines follow the shapes.</summary>
internal static class PngRenderer
{
    /// <summary>Draws the picture and encodes it as PNG.</summary>
    public static byte[] Render(Drawing drawing)
    {
        var info = new SKImageInfo(drawing.Width, drawing.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        drawing.Paint(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
