using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>The end page's round buttons: home and read again.</summary>
internal static class Buttons
{
    /// <summary>A green round button showing a little house.</summary>
    public static Drawing Home() => new("home", 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Face(c, Palette.Green);
        Ink.Polygon(c, SKColors.White, 0, new(52, 100), new(100, 54), new(148, 100));
        Ink.RoundRect(c, new SKRect(66, 96, 134, 146), 6, SKColors.White, 0);
        Ink.RoundRect(c, new SKRect(90, 114, 110, 146), 4, Palette.Green, 0);
    });

    /// <summary>A blue round button showing a curved arrow that goes back to the start.</summary>
    public static Drawing ReadAgain() => new("readagain", 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Face(c, Palette.Blue);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(58, 58, 142, 142), -60, 290);
        Ink.Outline(c, arc, 16, SKColors.White);
        var tip = new SKPoint(100 + 42 * MathF.Cos(-MathF.PI / 3), 100 + 42 * MathF.Sin(-MathF.PI / 3));
        Ink.Polygon(c, SKColors.White, 0, new(tip.X - 22, tip.Y - 16), new(tip.X + 22, tip.Y - 6), new(tip.X - 4, tip.Y + 24));
    });

    /// <summary>The round face of a button: a disc of the colour over a darker shadow, with a shine.</summary>
    public static void Face(SKCanvas c, SKColor colour)
    {
        Ink.Circle(c, 100, 104, 90, Ink.Shade(colour, -0.35f));
        Ink.Circle(c, 100, 96, 88, colour);
        Ink.Oval(c, new SKRect(40, 26, 110, 60), new SKColor(0xFF, 0xFF, 0xFF, 0x50), 0);
    }
}
