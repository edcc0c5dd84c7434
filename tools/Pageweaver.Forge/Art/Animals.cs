/*
 * Draws the animals in code: each method returns a Drawing made of a key, a pixel size and a
 * callback that paints onto a canvas. Shapes are painted back to front, so the order of the calls
 * is the layering, and moving a line can uncover edges that a later shape is meant to hide.
 * Coordinates are pixels within the drawing, with y growing downwards. Cat and Dog are fixed
 * pictures, while Fish and Bird take a key and a colour so that one method serves many variants.
 */
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>The animals of the sample library: a cat, a dog, a fish and a bird with flapping wings.</summary>
internal static class Animals
{
    /// <summary>Wing angles of the flapping bird's frames, in degrees above level: up, level, down, level again.</summary>
    public static readonly float[] WingLifts = [65f, 15f, -35f, 15f];

    /// <summary>A sitting ginger cat with a curled tail.</summary>
    public static Drawing Cat() => new("cat", 270, 240, Drawing.PicturePixelsPerUnit, c =>
    {
        var fur = Palette.Orange;
        using var tail = new SKPath();
        tail.MoveTo(185, 200);
        tail.CubicTo(250, 190, 245, 110, 215, 100);
        // The same curve is stroked twice: 14 of colour over 26 of dark leaves a dark rim of 6 on
        // each side. The body comes later and covers the root of the tail.
        Ink.Outline(c, tail, 26, Ink.Dark);
        Ink.Outline(c, tail, 14, fur);
        Ink.Oval(c, new SKRect(60, 110, 200, 232), fur);
        Ink.Oval(c, new SKRect(70, 195, 115, 232), Ink.Shade(fur, 0.3f), 5);
        Ink.Oval(c, new SKRect(140, 195, 185, 232), Ink.Shade(fur, 0.3f), 5);
        // The ears go on before the head, whose oval then covers most of their bases.
        Ink.Polygon(c, fur, Ink.Stroke, new(38, 60), new(50, 8), new(88, 40));
        Ink.Polygon(c, fur, Ink.Stroke, new(162, 40), new(200, 8), new(212, 60));
        Ink.Polygon(c, Palette.Pink, 0, new(50, 48), new(56, 22), new(76, 40));
        Ink.Polygon(c, Palette.Pink, 0, new(174, 40), new(194, 22), new(200, 48));
        Ink.Oval(c, new SKRect(30, 26, 220, 150), fur);
        // Three forehead stripes, symmetric about x = 125, the middle of the head; the outer two
        // lean inwards.
        Ink.Line(c, 125, 30, 125, 50, 6, Ink.Shade(fur, -0.25f));
        Ink.Line(c, 105, 32, 108, 50, 6, Ink.Shade(fur, -0.25f));
        Ink.Line(c, 145, 32, 142, 50, 6, Ink.Shade(fur, -0.25f));
        Ink.Eye(c, 90, 84, 15);
        Ink.Eye(c, 160, 84, 15);
        Ink.Polygon(c, Palette.Pink, 3, new(115, 104), new(135, 104), new(125, 116));
        Ink.Smile(c, 115, 114, 10, 4);
        Ink.Smile(c, 135, 114, 10, 4);
        // One upper and one lower whisker on each side. For dy = -6 the left one runs from (80,
        // 106) to (40, 94), slanting up; for dy = 6 it runs level at y = 118. The right side
        // mirrors this about x = 125.
        foreach (var dy in new[] { -6f, 6f })
        {
            Ink.Line(c, 80, 112 + dy, 40, 106 + dy * 2, 3, Ink.Dark);
            Ink.Line(c, 170, 112 + dy, 210, 106 + dy * 2, 3, Ink.Dark);
        }
        Ink.Cheek(c, 70, 112, 12);
        Ink.Cheek(c, 180, 112, 12);
    });

    /// <summary>A brown puppy with floppy ears and a red collar.</summary>
    public static Drawing Dog() => new("dog", 290, 250, Drawing.PicturePixelsPerUnit, c =>
    {
        var fur = Palette.Brown;
        var light = new SKColor(0xE8, 0xC0, 0x90);
        using var tail = new SKPath();
        tail.MoveTo(205, 180);
        tail.QuadTo(255, 170, 250, 120);
        // Stroked twice like the cat's tail: 12 over 24 again leaves a rim of 6 on each side.
        Ink.Outline(c, tail, 24, Ink.Dark);
        Ink.Outline(c, tail, 12, fur);
        Ink.Oval(c, new SKRect(70, 120, 220, 240), fur);
        Ink.Oval(c, new SKRect(110, 150, 185, 235), light, 0);
        Ink.Oval(c, new SKRect(78, 205, 125, 242), light, 5);
        Ink.Oval(c, new SKRect(165, 205, 212, 242), light, 5);
        // The collar sits between body and head in the order, so the head hides most of its middle
        // and the yellow tag hangs out just below the chin.
        Ink.RoundRect(c, new SKRect(88, 118, 202, 136), 8, Palette.Red, 5);
        Ink.Circle(c, 145, 142, 9, Palette.Yellow, 4);
        Ink.Oval(c, new SKRect(50, 14, 240, 134), light);
        using var ear = new SKPath();
        ear.MoveTo(72, 30);
        ear.CubicTo(20, 20, 10, 100, 40, 120);
        ear.CubicTo(70, 130, 80, 80, 92, 44);
        ear.Close();
        Ink.Shape(c, ear, fur);
        // Draws the second ear by mirroring the first about x = 145, the middle of the head: x
        // becomes 290 - x, so the ear's start at 72 lands at 218. Restore must come before the
        // face, or the one-sided eye patch would be flipped to the other side.
        c.Save();
        c.Scale(-1, 1, 145, 0);
        Ink.Shape(c, ear, fur);
        c.Restore();
        // The patch goes under the right-hand eye, so it has to be painted before the eyes.
        Ink.Oval(c, new SKRect(150, 40, 200, 86), Ink.Shade(fur, 0.25f), 0);
        Ink.Eye(c, 110, 66, 14);
        Ink.Eye(c, 178, 66, 14);
        Ink.Oval(c, new SKRect(128, 84, 162, 106), Ink.Dark, 0);
        Ink.Circle(c, 138, 90, 4, SKColors.White, 0);
        Ink.Line(c, 145, 106, 145, 114, 4, Ink.Dark);
        Ink.Smile(c, 133, 108, 12, 4);
        Ink.Smile(c, 157, 108, 12, 4);
        Ink.Oval(c, new SKRect(137, 118, 153, 132), Palette.Pink, 3);
    });

    /// <summary>A round fish of the given colour, facing right.</summary>
    public static Drawing Fish(string key, SKColor body) => new(key, 230, 150, Drawing.PicturePixelsPerUnit, c =>
    {
        // The tail's tip at (60, 75) reaches inside the body oval, which starts at x = 45, so the
        // body painted later hides the join. The fin's two ends are covered in the same way.
        Ink.Polygon(c, Ink.Shade(body, -0.15f), Ink.Stroke, new(60, 75), new(10, 25), new(22, 75), new(10, 125));
        using var fin = new SKPath();
        fin.MoveTo(90, 40);
        fin.QuadTo(120, 0, 160, 30);
        Ink.Shape(c, fin, Ink.Shade(body, -0.15f), 5);
        Ink.Oval(c, new SKRect(45, 22, 220, 130), body);
        using var stripe = new SKPath();
        stripe.MoveTo(115, 26);
        stripe.QuadTo(100, 76, 115, 126);
        Ink.Outline(c, stripe, 12, Ink.Shade(body, 0.35f));
        Ink.Eye(c, 178, 64, 14);
        Ink.Smile(c, 188, 88, 12, 4);
        Ink.Circle(c, 150, 98, 6, Ink.Shade(body, 0.4f), 0);
    });

    /// <summary>A small round bird of the given colour, facing right, its wing raised by <paramref name="wingLift"/> degrees.</summary>
    public static Drawing Bird(string key, SKColor body, float wingLift) => new(key, 220, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        // Shared by the tail feathers and the wing, so both stay the same darker shade of whatever
        // body colour is passed.
        var wing = Ink.Shade(body, -0.2f);
        Ink.Polygon(c, wing, 5, new(44, 122), new(8, 96), new(16, 138), new(46, 140));
        // The tops of both feet, at y = 172, lie inside the body oval and vanish under it.
        Ink.Polygon(c, Palette.Orange, 4, new(96, 172), new(88, 194), new(104, 194));
        Ink.Polygon(c, Palette.Orange, 4, new(122, 172), new(116, 194), new(132, 194));
        Ink.Oval(c, new SKRect(34, 80, 174, 180), body);
        Ink.Oval(c, new SKRect(82, 126, 154, 176), Ink.Shade(body, 0.45f), 0);
        Ink.Polygon(c, Palette.Orange, 5, new(164, 112), new(210, 124), new(164, 136));
        Ink.Eye(c, 142, 112, 12);
        Ink.Cheek(c, 150, 138, 9);
        c.Save();
        // Turns the wing about a point at its shoulder. Positive angles are clockwise on this
        // canvas, and the wing points left, so they raise its tip: from (14, 112) unrotated to
        // about (75, 36) at 65 degrees, and down to about (25, 165) at -35. The wing is painted
        // last, over the body, and Save and Restore confine the turn to it.
        c.RotateDegrees(wingLift, 104, 122);
        using var wingPath = new SKPath();
        wingPath.MoveTo(108, 122);
        wingPath.CubicTo(96, 88, 40, 82, 14, 112);
        wingPath.LineTo(34, 118);
        wingPath.LineTo(22, 130);
        wingPath.LineTo(44, 132);
        wingPath.CubicTo(64, 146, 96, 144, 108, 122);
        wingPath.Close();
        Ink.Shape(c, wingPath, wing, 5);
        c.Restore();
    });
}
