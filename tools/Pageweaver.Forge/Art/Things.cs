/*
 * Paints each object back to front with fixed coordinates inside a callback handed to a Drawing,
 * relying on later shapes to hide the ends of earlier ones. Changing the order of calls therefore
 * changes the picture, not just its layering. Most outlines are given directly as rectangles,
 * polygons or paths; the door's frame and leaf share the Arch helper. The ball alone changes the
 * canvas's clip, and restores it before its outline is drawn.
 */
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Things made by people: a house, a boat, a ball, a sign and a door.</summary>
internal static class Things
{
    /// <summary>A little house with a red roof, a door and two windows.</summary>
    public static Drawing House() => new("house", 340, 330, Drawing.PicturePixelsPerUnit, c =>
    {
        // The chimney comes first so that the roof covers its foot: at x = 270 the roof's slope is
        // at y = 107.5, just above the chimney's bottom at 110.
        Ink.RoundRect(c, new SKRect(230, 30, 270, 110), 6, Palette.Brown);
        Ink.RoundRect(c, new SKRect(40, 140, 300, 322), 10, new SKColor(0xFF, 0xE3, 0xA8));
        // The roof overlaps the walls by 20 units and hides their top corners; at x = 40 its slope
        // is at about y = 134, above the wall's top at 140.
        Ink.Polygon(c, Palette.Red, Ink.Stroke, new(10, 160), new(170, 20), new(330, 160));
        Ink.RoundRect(c, new SKRect(140, 210, 200, 322), 12, Palette.Brown);
        Ink.Circle(c, 188, 270, 5, Palette.Yellow, 3);
        // Each x is a window's left edge. The bars are placed relative to it, so the first window
        // spans 70 to 118 with its upright at 94.
        foreach (var x in new[] { 70f, 230f })
        {
            Ink.RoundRect(c, new SKRect(x, 190, x + 48, 240), 6, Palette.Sky);
            Ink.Line(c, x + 24, 192, x + 24, 238, 4, Ink.Dark);
            Ink.Line(c, x + 2, 215, x + 46, 215, 4, Ink.Dark);
        }
    });

    /// <summary>A sailing boat with a red hull and a white sail.</summary>
    public static Drawing Boat() => new("boat", 320, 260, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Line(c, 160, 20, 160, 190, 10, Palette.Brown);
        // The mast is 10 wide and covers x 155 to 165, so sails starting at 168 and 152 leave 3
        // units free on either side.
        Ink.Polygon(c, SKColors.White, Ink.Stroke, new(168, 22), new(168, 170), new(285, 170));
        Ink.Polygon(c, Palette.Yellow, Ink.Stroke, new(152, 50), new(152, 170), new(60, 170));
        using var hull = new SKPath();
        // The hull mirrors itself about x = 160, so a change to one curve needs its counterpart in
        // the other. Drawn after the mast, it covers the mast's foot between y = 180 and 190.
        hull.MoveTo(12, 180);
        hull.LineTo(308, 180);
        hull.QuadTo(290, 250, 240, 250);
        hull.LineTo(80, 250);
        hull.QuadTo(30, 250, 12, 180);
        hull.Close();
        Ink.Shape(c, hull, Palette.Red);
        foreach (var x in new[] { 100f, 160f, 220f })
            Ink.Circle(c, x, 212, 11, Palette.SkyPale, 4);
        using var flag = new SKPath();
        flag.AddPoly([new SKPoint(160, 14), new SKPoint(200, 24), new SKPoint(160, 34)], close: true);
        Ink.Shape(c, flag, Palette.Blue, 4);
    });

    /// <summary>A beach ball striped red and blue.</summary>
    public static Drawing Ball() => new("ball", 150, 150, Drawing.PicturePixelsPerUnit, c =>
    {
        var bounds = new SKRect(8, 8, 142, 142);
        using var clip = new SKPath();
        clip.AddOval(bounds);
        c.Save();
        // The stripes are ovals that run past the ball's edge, and the clip trims them to its
        // circle.
        c.ClipPath(clip, antialias: true);
        Ink.Fill(c, clip, Palette.Red);
        using var band = new SKPath();
        // Red shows only between the blue ovals: the gap to the left one is 2 units at mid-height
        // (50 to 52) and widens to about 25 at y = 30.
        band.AddOval(new SKRect(52, -10, 98, 160));
        Ink.Fill(c, band, Palette.Blue);
        using var left = new SKPath();
        left.AddOval(new SKRect(-40, 20, 50, 130));
        Ink.Fill(c, left, Palette.Blue);
        using var right = new SKPath();
        right.AddOval(new SKRect(100, 20, 190, 130));
        Ink.Fill(c, right, Palette.Blue);
        // The clip has to be lifted before the outline is drawn, or the half of the stroke outside
        // the circle would be cut off.
        c.Restore();
        Ink.Outline(c, clip, Ink.Stroke, Ink.Dark);
        Ink.Oval(c, new SKRect(35, 30, 60, 48), new SKColor(0xFF, 0xFF, 0xFF, 0xC0), 0);
    });

    /// <summary>A wooden signpost with an arrow pointing right.</summary>
    public static Drawing Sign() => new("sign", 240, 280, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.RoundRect(c, new SKRect(100, 90, 130, 272), 6, Palette.Brown);
        Ink.Polygon(c, Palette.Yellow, Ink.Stroke,
            new(20, 30), new(170, 30), new(228, 80), new(170, 130), new(20, 130));
        // The shaft ends at x = 160, 10 units inside the arrowhead that starts at 150, so no gap
        // shows between them.
        Ink.Line(c, 50, 80, 160, 80, 12, Ink.Dark);
        Ink.Polygon(c, Ink.Dark, 0, new(150, 58), new(186, 80), new(150, 102));
    });

    /// <summary>A round-topped blue door with a golden knob.</summary>
    public static Drawing Door() => new("door", 220, 360, Drawing.PicturePixelsPerUnit, c =>
    {
        using var frame = Arch(10, 10, 210, 352);
        Ink.Shape(c, frame, Palette.Brown);
        // The leaf is inset 20 units at the sides and top but shares the frame's bottom at 352, so
        // no frame shows beneath it.
        using var door = Arch(30, 30, 190, 352);
        Ink.Shape(c, door, Palette.Blue);
        Ink.RoundRect(c, new SKRect(55, 130, 165, 220), 14, Ink.Shade(Palette.Blue, 0.25f), 4);
        Ink.RoundRect(c, new SKRect(55, 240, 165, 330), 14, Ink.Shade(Palette.Blue, 0.25f), 4);
        Ink.Circle(c, 165, 232, 11, Palette.Yellow, 4);
    });

    /// <summary>
    /// Traces an upright-sided arch whose top is a half circle as wide as the opening. It needs
    /// bottom to be at least top plus half the width: the frame is 200 wide, so its sides end at y
    /// = 110, 100 below its top. The caller disposes the path.
    /// </summary>
    private static SKPath Arch(float left, float top, float right, float bottom)
    {
        var path = new SKPath();
        path.MoveTo(left, bottom);
        path.LineTo(left, top + (right - left) / 2);
        // The square box makes the arc circular. It starts at the left (180 degrees) and sweeps
        // 180 degrees clockwise over the top, continuing the current contour because no new one is
        // forced.
        path.ArcTo(new SKRect(left, top, right, top + right - left), 180, 180, false);
        path.LineTo(right, bottom);
        path.Close();
        return path;
    }
}
