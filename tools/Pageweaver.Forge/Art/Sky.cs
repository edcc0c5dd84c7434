/*
 * Builds each sky picture as a Drawing from a key, a canvas size and a callback that paints on the
 * canvas it is given. Coordinates are fixed canvas units with y growing downwards, and later calls
 * paint over earlier ones, so body shapes come before faces. StarPath and CloudPath only compute
 * outlines from their arguments; Star and Cloud pass them to Ink.Shape. No state is shared between
 * the pictures.
 */
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Things in the sky: the sun, the moon, a star and a cloud.</summary>
internal static class Sky
{
    /// <summary>A smiling sun with twelve rounded rays.</summary>
    public static Drawing Sun() => new("sun", 260, 260, Drawing.PicturePixelsPerUnit, c =>
    {
        const float cx = 130, cy = 130;
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle. The cosine and sine give the ray's
            // direction, and (-s, k) is the perpendicular that spreads its base 16 units to each
            // side. For i = 0 the corners are (208, 146), (252, 130) and (208, 114).
            var a = i * MathF.PI / 6;
            var (s, k) = (MathF.Sin(a), MathF.Cos(a));
            using var ray = new SKPath();
            ray.MoveTo(cx + k * 78 - s * 16, cy + s * 78 + k * 16);
            ray.LineTo(cx + k * 122, cy + s * 122);
            ray.LineTo(cx + k * 78 + s * 16, cy + s * 78 - k * 16);
            ray.Close();
            Ink.Shape(c, ray, Palette.Orange, 5);
        }
        // The face must follow the rays: their base corners lie about 79.6 units from the centre,
        // just inside this radius of 82, so the disc hides the bases.
        Ink.Circle(c, cx, cy, 82, Palette.Yellow);
        Ink.Eye(c, cx - 28, cy - 14, 13, 0);
        Ink.Eye(c, cx + 28, cy - 14, 13, 0);
        Ink.Cheek(c, cx - 48, cy + 16, 14);
        Ink.Cheek(c, cx + 48, cy + 16, 14);
        Ink.Smile(c, cx, cy + 6, 30, 6);
    });

    /// <summary>A sleepy crescent moon.</summary>
    public static Drawing Moon() => new("moon", 220, 240, Drawing.PicturePixelsPerUnit, c =>
    {
        using var outer = new SKPath();
        outer.AddCircle(120, 120, 100);
        using var bite = new SKPath();
        bite.AddCircle(165, 95, 88);
        // Cutting the second disc out of the first leaves the left-hand crescent. The face has to
        // stay outside the bite: the eye at (62, 118) is about 105 units from the bite's centre,
        // beyond its radius of 88.
        using var crescent = outer.Op(bite, SKPathOp.Difference);
        Ink.Shape(c, crescent, new SKColor(0xFF, 0xF1, 0x9C));
        Ink.HappyEye(c, 62, 118, 12);
        Ink.Cheek(c, 60, 150, 12);
        Ink.Smile(c, 82, 160, 16, 5);
    });

    /// <summary>A plump five-pointed star.</summary>
    public static Drawing Star() => new("star", 140, 140, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Shape(c, StarPath(70, 74, 62, 28), Palette.Yellow, 5);
        Ink.Eye(c, 58, 72, 7, 0);
        Ink.Eye(c, 82, 72, 7, 0);
    });

    /// <summary>A soft white cloud.</summary>
    public static Drawing Cloud() => new("cloud", 320, 190, Drawing.PicturePixelsPerUnit, c =>
    {
        using var path = CloudPath(new SKRect(10, 20, 310, 180));
        Ink.Shape(c, path, SKColors.White);
        Ink.HappyEye(c, 130, 110, 10);
        Ink.HappyEye(c, 190, 110, 10);
        Ink.Smile(c, 160, 118, 14, 5);
    });

    /// <summary>A star outline with <paramref name="outer"/> and <paramref name="inner"/> radii and rounded tips.</summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first tip straight up, and steps of 36 degrees
            // alternate outer and inner points. Star's values give (70, 12) for i = 0 and about
            // (86.5, 51.3) for i = 1.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    /// <summary>A cloud made of overlapping puffs filling the rectangle.</summary>
    public static SKPath CloudPath(SKRect r)
    {
        var path = new SKPath();
        var w = r.Width;
        var h = r.Height;
        // All parts are fractions of the rectangle, so the cloud scales with it. Cloud's 300 by
        // 160 rectangle at (10, 20) puts this puff at (10, 76) to (145, 180). Between them the
        // four ovals touch all four sides.
        path.AddOval(new SKRect(r.Left, r.Top + h * 0.35f, r.Left + w * 0.45f, r.Bottom));
        path.AddOval(new SKRect(r.Left + w * 0.2f, r.Top + h * 0.05f, r.Left + w * 0.6f, r.Bottom - h * 0.15f));
        path.AddOval(new SKRect(r.Left + w * 0.45f, r.Top, r.Left + w * 0.85f, r.Bottom - h * 0.2f));
        path.AddOval(new SKRect(r.Left + w * 0.55f, r.Top + h * 0.3f, r.Right, r.Bottom));
        // Fills the gaps between the round undersides and gives a flat base over the middle 60
        // percent of the width.
        path.AddRect(new SKRect(r.Left + w * 0.2f, r.Top + h * 0.6f, r.Right - w * 0.2f, r.Bottom));
        // Merges the overlapping parts into one outline, so that stroking the path does not draw
        // the puffs' inner edges. The reset must come before the merged outline is added, or the
        // overlaps would return. The caller disposes the returned path.
        using var simple = path.Simplify();
        path.Reset();
        path.AddPath(simple);
        return path;
    }
}
