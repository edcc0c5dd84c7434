using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>The colouring page's crayons and the balloon that takes a crayon's colour.</summary>
internal static class Colouring
{
    /// <summary>An upright wax crayon of the given colour with a paper wrapper.</summary>
    public static Drawing Crayon(string key, SKColor colour) => new(key, 100, 320, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Polygon(c, colour, Ink.Stroke, new(22, 70), new(50, 8), new(78, 70));
        Ink.Polygon(c, Ink.Shade(colour, -0.3f), 0, new(42, 26), new(50, 9), new(58, 26));
        Ink.RoundRect(c, new SKRect(18, 66, 82, 312), 10, colour);
        Ink.RoundRect(c, new SKRect(18, 110, 82, 270), 4, Ink.Shade(colour, 0.55f), 5);
        Ink.Line(c, 30, 140, 70, 140, 5, Ink.Shade(colour, -0.2f));
        Ink.Line(c, 30, 240, 70, 240, 5, Ink.Shade(colour, -0.2f));
        Ink.Line(c, 32, 80, 32, 100, 6, Ink.Shade(colour, 0.35f));
    });

    /// <summary>A party balloon of the given colour on a curly string.</summary>
    public static Drawing Balloon(string key, SKColor colour) => new(key, 220, 340, Drawing.PicturePixelsPerUnit, c =>
    {
        using var line = new SKPath();
        line.MoveTo(110, 250);
        line.CubicTo(80, 280, 140, 300, 105, 334);
        Ink.Outline(c, line, 4, Ink.Dark);
        Ink.Polygon(c, Ink.Shade(colour, -0.15f), 4, new(110, 238), new(96, 258), new(124, 258));
        using var body = new SKPath();
        body.MoveTo(110, 242);
        body.CubicTo(30, 210, 10, 140, 14, 104);
        body.CubicTo(20, 40, 70, 8, 110, 8);
        body.CubicTo(150, 8, 200, 40, 206, 104);
        body.CubicTo(210, 140, 190, 210, 110, 242);
        body.Close();
        Ink.Shape(c, body, colour);
        Ink.Oval(c, new SKRect(50, 50, 80, 100), Ink.Shade(colour, 0.55f), 0);
    });
}
