using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>Page backgrounds: a landscape above and a cream band below where the stanzas stand.</summary>
internal static class Scenery
{
    /// <summary>Width of a background in pixels (half the 1920 reference width).</summary>
    public const int Width = 960;

    /// <summary>Height of a background in pixels (half the 1080 reference height).</summary>
    public const int Height = 540;

    /// <summary>Top of the text band in background pixels: world y = -2.3 at 50 pixels per unit.</summary>
    public const float BandTop = 385;

    /// <summary>A sunny meadow with two rolling hills.</summary>
    public static Drawing Meadow() => Scene("meadow", c =>
    {
        DaySky(c);
        Hill(c, -160, 300, 760, 120, Ink.Shade(Palette.Grass, -0.1f));
        Hill(c, 330, 290, 760, 140, Palette.Grass);
        Ground(c, 330, Palette.Grass);
        Tufts(c, 330, 20);
    });

    /// <summary>The open sea under a clear sky, with rows of waves.</summary>
    public static Drawing Sea() => Scene("sea", c =>
    {
        DaySky(c);
        Ground(c, 230, Palette.Sea);
        for (var row = 0; row < 4; row++)
        {
            var y = 250 + row * 34;
            // Odd rows start 40 further right, half of the 80 step, so their crests fall between
            // those of the row above. The last row's boxes run from 352 to 374, clear of the band.
            for (var x = (row % 2) * 40f; x < Width; x += 80)
            {
                using var wave = new SKPath();
                wave.AddArc(new SKRect(x, y, x + 40, y + 22), 200, 140);
                Ink.Outline(c, wave, 5, Ink.Shade(Palette.Sea, 0.45f));
            }
        }
    });

    /// <summary>A green forest: rows of pointed trees against the sky.</summary>
    public static Drawing Forest() => Scene("forest", c =>
    {
        DaySky(c);
        for (var x = -20f; x < Width + 40; x += 90)
            Pine(c, x, 290, 70, 200, Ink.Shade(Palette.Leaf, -0.25f));
        for (var x = 25f; x < Width + 40; x += 110)
            Pine(c, x, 340, 80, 230, Palette.Leaf);
        // Painted after the trees to cover the front row's lowest 10 pixels, from 330 to 340, and
        // with them the flat outlined base.
        Ground(c, 330, Palette.Grass);
        Tufts(c, 330, 16);
    });

    /// <summary>A road that winds through the grass to far blue hills.</summary>
    public static Drawing Road() => Scene("road", c =>
    {
        DaySky(c);
        Hill(c, -60, 175, 540, 90, new SKColor(0x9F, 0xC5, 0xE8));
        Hill(c, 420, 165, 620, 110, new SKColor(0xB3, 0xD4, 0xF0));
        Ground(c, 250, Palette.Grass);
        using var road = new SKPath();
        road.MoveTo(250, BandTop + 5);
        road.CubicTo(420, 330, 560, 300, 470, 250);
        road.LineTo(500, 250);
        road.CubicTo(640, 300, 560, 330, 720, BandTop + 5);
        road.Close();
        Ink.Shape(c, road, Palette.Stone, 4);
        using var middle = new SKPath();
        middle.MoveTo(485, BandTop);
        middle.CubicTo(530, 330, 560, 300, 486, 252);
        using var dashes = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5,
            PathEffect = SKPathEffect.CreateDash([18, 14], 0),
        };
        c.DrawPath(middle, dashes);
        Tufts(c, 280, 12);
    });

    /// <summary>A garden with a white picket fence.</summary>
    public static Drawing Garden() => Scene("garden", c =>
    {
        DaySky(c);
        Ground(c, 300, Palette.Grass);
        Ink.Line(c, 0, 250, Width, 250, 10, Ink.Dark);
        Ink.Line(c, 0, 250, Width, 250, 4, SKColors.White);
        for (var x = 10f; x < Width; x += 60)
            Ink.Polygon(c, SKColors.White, 4, new(x, 320), new(x, 215), new(x + 18, 196), new(x + 36, 215), new(x + 36, 320));
        // This second strip of grass covers the pickets' feet, which end at 320, so the fence
        // seems to stand in the ground.
        Ground(c, 310, Palette.Grass);
        Tufts(c, 310, 18);
    });

    /// <summary>One big grassy hill under a wide sky.</summary>
    public static Drawing Hilltop() => Scene("hilltop", c =>
    {
        DaySky(c);
        Hill(c, 120, 200, 720, 230, Palette.Grass);
        Ground(c, 360, Palette.Grass);
        Tufts(c, 350, 10);
    });

    /// <summary>A cosy room: a yellow wall with a window and a wooden floor.</summary>
    public static Drawing Room() => Scene("room", c =>
    {
        using var wall = Rect(0, 0, Width, 300);
        Ink.Fill(c, wall, new SKColor(0xFF, 0xE9, 0xA8));
        for (var x = 40f; x < Width; x += 80)
            Ink.Line(c, x, 0, x, 300, 10, new SKColor(0xFF, 0xF2, 0xC8));
        Ink.RoundRect(c, new SKRect(640, 50, 860, 210), 10, Palette.Sky);
        Ink.Line(c, 750, 52, 750, 208, 6, Ink.Dark);
        Ink.Line(c, 642, 130, 858, 130, 6, Ink.Dark);
        using var floor = Rect(0, 300, Width, Height);
        Ink.Fill(c, floor, new SKColor(0xC8, 0x8A, 0x5A));
        // Boards slant 100 pixels to the left on their way down, so the loop starts and ends
        // outside the canvas to leave no bare corner.
        for (var x = -200f; x < Width + 200; x += 120)
            Ink.Line(c, x + 100, 300, x, BandTop, 4, Ink.Shade(new SKColor(0xC8, 0x8A, 0x5A), -0.2f));
        Ink.Line(c, 0, 300, Width, 300, 8, Ink.Dark);
    });

    /// <summary>An evening sky in orange and pink over purple hills.</summary>
    public static Drawing Evening() => Scene("evening", c =>
    {
        EveningSky(c);
        Hill(c, -100, 270, 660, 120, new SKColor(0x9B, 0x6F, 0xC8));
        Hill(c, 400, 280, 700, 130, new SKColor(0x7C, 0x55, 0xB0));
        Ground(c, 330, new SKColor(0x5E, 0x9E, 0x4A));
    });

    /// <summary>A dark blue night with tiny far stars over dark hills.</summary>
    public static Drawing Night() => Scene("night", c =>
    {
        NightSky(c);
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
            Ink.Circle(c, random.Next(Width), random.Next(260), 1.5f + (float)random.NextDouble() * 2, new SKColor(0xFF, 0xF6, 0xC8), 0);
        Hill(c, -100, 280, 620, 120, new SKColor(0x22, 0x4A, 0x4A));
        Hill(c, 380, 285, 700, 130, new SKColor(0x1C, 0x3C, 0x3E));
        Ground(c, 335, new SKColor(0x1C, 0x3C, 0x3E));
    });

    /// <summary>Plain drawing paper for the colouring page.</summary>
    public static Drawing Paper() => Scene("paper", c =>
    {
        using var paper = Rect(0, 0, Width, Height);
        Ink.Fill(c, paper, new SKColor(0xFD, 0xFC, 0xF6));
        for (var y = 30f; y < BandTop; y += 30)
            Ink.Line(c, 0, y, Width, y, 1.5f, new SKColor(0xD8, 0xE6, 0xF4));
    });

    private static Drawing Scene(string key, Action<SKCanvas> landscape) =>
        new(key, Width, Height, Drawing.SceneryPixelsPerUnit, c =>
        {
            landscape(c);
            TextBand(c);
        });

    private static void TextBand(SKCanvas c)
    {
        using var band = new SKPath();
        band.MoveTo(0, BandTop);
        // Eight arcs of 120 pixels fill the width exactly. A quadratic curve rises only half way
        // to its control point, so each crest is at 380, 5 pixels above BandTop.
        for (var x = 0f; x < Width; x += 120)
            band.QuadTo(x + 60, BandTop - 10, x + 120, BandTop);
        band.LineTo(Width, Height);
        band.LineTo(0, Height);
        band.Close();
        Ink.Fill(c, band, Palette.Paper);
        // The wave is traced again as an open path, because outlining the closed band would also
        // draw along the sides and bottom of the picture.
        using var edge = new SKPath();
        edge.MoveTo(0, BandTop);
        for (var x = 0f; x < Width; x += 120)
            edge.QuadTo(x + 60, BandTop - 10, x + 120, BandTop);
        Ink.Outline(c, edge, 4, Ink.Dark);
    }

    /// <summary>The blue day sky, darker at the top, behind every daytime landscape.</summary>
    internal static void DaySky(SKCanvas c)
    {
        using var sky = Rect(0, 0, Width, Height);
        Ink.Gradient(c, sky, 0, 320, Palette.Sky, Palette.SkyPale);
    }

    /// <summary>The orange to pink evening sky.</summary>
    internal static void EveningSky(SKCanvas c)
    {
        using var sky = Rect(0, 0, Width, Height);
        Ink.Gradient(c, sky, 0, 330, new SKColor(0xFF, 0x8F, 0x70), new SKColor(0xFF, 0xD1, 0x8A));
    }

    /// <summary>The dark blue night sky, before its stars.</summary>
    internal static void NightSky(SKCanvas c)
    {
        using var sky = Rect(0, 0, Width, Height);
        Ink.Gradient(c, sky, 0, 330, Palette.Night, new SKColor(0x3A, 0x4A, 0x9A));
    }

    private static void Ground(SKCanvas c, float top, SKColor colour)
    {
        using var ground = Rect(0, top, Width, Height);
        Ink.Fill(c, ground, colour);
    }

    private static void Hill(SKCanvas c, float left, float top, float width, float height, SKColor colour)
    {
        using var hill = new SKPath();
        // The oval is twice the given height, so height is the rise from the widest line to the
        // crest. Meadow's second hill, top 290 and height 140, spans 290 to 570; the ground
        // painted from 330 hides the rest, lower outline included.
        hill.AddOval(new SKRect(left, top, left + width, top + height * 2));
        Ink.Shape(c, hill, colour, 4);
    }

    private static void Pine(SKCanvas c, float x, float baseY, float width, float height, SKColor colour)
    {
        Ink.Polygon(c, colour, 4, new(x - width / 2, baseY), new(x, baseY - height), new(x + width / 2, baseY));
    }

    private static void Tufts(SKCanvas c, float y, int count)
    {
        // The count doubles as the seed, so changing it moves the whole layout instead of just
        // adding tufts.
        var random = new Random(count);
        for (var i = 0; i < count; i++)
        {
            var x = random.Next(20, Width - 20);
            // With y = 330 the offset is 8 to 42, so roots lie between 338 and 372, above the
            // band. The minimum of 9 keeps the upper bound above the lower one when y comes near
            // BandTop, since Next throws if it is smaller.
            var ty = y + random.Next(8, Math.Max(9, (int)(BandTop - y - 12)));
            Ink.Line(c, x - 6, ty, x - 10, ty - 12, 3, Palette.Leaf);
            Ink.Line(c, x, ty, x, ty - 16, 3, Palette.Leaf);
            Ink.Line(c, x + 6, ty, x + 10, ty - 12, 3, Palette.Leaf);
        }
    }

    private static SKPath Rect(float left, float top, float right, float bottom)
    {
        // The caller owns the returned path and must dispose it.
        var path = new SKPath();
        path.AddRect(new SKRect(left, top, right, bottom));
        return path;
    }
}
