/*
 * Builds two plant pictures as Drawing values whose paint code runs when the drawing is rendered,
 * not when Tree or Flower is called. Both paint from back to front on a fixed canvas, so the order
 * of the Ink calls decides what covers what.
 */
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>A tree and a flower.</summary>
internal static class Plants
{
    /// <summary>A round leafy tree on a brown trunk, with a few red apples.</summary>
    public static Drawing Tree() => new("tree", 320, 400, Drawing.PicturePixelsPerUnit, c =>
    {
        using var trunk = new SKPath();
        trunk.MoveTo(135, 392);
        trunk.CubicTo(140, 320, 142, 260, 130, 200);
        trunk.LineTo(190, 200);
        trunk.CubicTo(178, 260, 180, 320, 185, 392);
        trunk.Close();
        Ink.Shape(c, trunk, Palette.Brown);
        // The crown's rectangle reaches down to 260 and the trunk starts at 200, so painting the
        // crown second lets it overlap the trunk's flat top.
        using var crown = Sky.CloudPath(new SKRect(12, 10, 308, 260));
        Ink.Shape(c, crown, Palette.Leaf);
        using var light = Sky.CloudPath(new SKRect(60, 40, 230, 150));
        Ink.Fill(c, light, Ink.Shade(Palette.Leaf, 0.25f));
        foreach (var (x, y) in new[] { (90f, 170f), (200f, 120f), (240f, 200f), (140f, 90f) })
        {
            Ink.Circle(c, x, y, 15, Palette.Red, 4);
            Ink.Circle(c, x - 5, y - 5, 4, SKColors.White, 0);
        }
    });

    /// <summary>A pink flower with a yellow middle on a green stem with two leaves.</summary>
    public static Drawing Flower() => new("flower", 140, 220, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Line(c, 70, 95, 70, 212, 14, Ink.Dark);
        Ink.Line(c, 70, 95, 70, 212, 6, Palette.Leaf);
        using var leafLeft = new SKPath();
        leafLeft.MoveTo(70, 170);
        leafLeft.QuadTo(20, 150, 18, 120);
        leafLeft.QuadTo(55, 125, 70, 170);
        Ink.Shape(c, leafLeft, Palette.Grass, 5);
        using var leafRight = new SKPath();
        leafRight.MoveTo(70, 185);
        leafRight.QuadTo(120, 165, 124, 135);
        leafRight.QuadTo(85, 140, 70, 185);
        Ink.Shape(c, leafRight, Palette.Grass, 5);
        for (var i = 0; i < 5; i++)
        {
            // Petals start straight up and step 72 degrees: i = 0 lands at (70, 33). Centres lie
            // about 38 apart with radius 26, so neighbours overlap, and the yellow middle must
            // come last to cover the join.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            Ink.Circle(c, 70 + 32 * MathF.Cos(a), 65 + 32 * MathF.Sin(a), 26, Palette.Pink, 5);
        }
        Ink.Circle(c, 70, 65, 22, Palette.Yellow, 5);
    });
}
