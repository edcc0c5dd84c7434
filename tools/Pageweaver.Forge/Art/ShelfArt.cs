using Pageweaver.Scenes;
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>
/// The shelf's pictures, named by their resource paths: the wall with its two wooden shelves, the cover border,
/// the level badges, the paging arrows, the language toggle's slide, the auto-narrate switch, the loading spinner and
/// the teachers' settings.
/// Big, round, bright shapes with the library's dark outline, readable across a room.
/// </summary>
/// <param name="face">The typeface of the toggle's labels and the level numbers.</param>
internal sealed class ShelfArt(SKTypeface face)
{
    /// <summary>The background is drawn at half the canvas's size and stretched over it.</summary>
    public const int BackgroundWidth = 960;

    /// <summary>The background's height, half the canvas's.</summary>
    public const int BackgroundHeight = 540;

    private static readonly SKColor Wall = new(0xFF, 0xF4, 0xDA);
    private static readonly SKColor WallLow = new(0xFF, 0xE2, 0xBC);
    private static readonly SKColor Wood = new(0xC6, 0x84, 0x4E);

    /// <summary>Every shelf picture.</summary>
    public IReadOnlyList<Drawing> All()
    {
        var drawings = new List<Drawing> { Background(), CoverBorder(), Spinner(), Arrow(ShelfResources.ArrowRight, mirrored: false), Arrow(ShelfResources.ArrowLeft, mirrored: true) };
        drawings.Add(Narrate(ShelfResources.NarrateOn, on: true));
        drawings.Add(Narrate(ShelfResources.NarrateOff, on: false));
        foreach (var (level, colour) in ShelfResources.Levels)
            drawings.Add(LevelBadge(level, ToSkia(colour)));
        for (var frame = 0; frame < ShelfResources.ToggleFrameCount; frame++)
            drawings.Add(ToggleFrame(frame, frame / (float)(ShelfResources.ToggleFrameCount - 1)));
        drawings.AddRange(SettingsArt.All());
        return drawings;
    }

    /// <summary>A warm wall with soft dots, a sky band along the top for the controls, and a wooden shelf under each row of covers.</summary>
    public static Drawing Background() => new(ShelfResources.Background, BackgroundWidth, BackgroundHeight, Drawing.SceneryPixelsPerUnit, c =>
    {
        using (var wall = new SKPath())
        {
            wall.AddRect(new SKRect(0, 0, BackgroundWidth, BackgroundHeight));
            Ink.Gradient(c, wall, 0, BackgroundHeight, Wall, WallLow);
        }
        using (var dot = new SKPaint { Color = new SKColor(0xFF, 0xC9, 0x8A, 0x60), IsAntialias = true })
        {
            for (var row = 0; row * 40 < BackgroundHeight; row++)
                for (var x = (row % 2) * 24f; x < BackgroundWidth; x += 48)
                    c.DrawCircle(x + 12, 110 + (row * 40), 4, dot);
        }

        using (var band = new SKPath())
        {
            band.AddRect(new SKRect(0, 0, BackgroundWidth, 84));
            for (var x = 0f; x <= BackgroundWidth; x += 40)
                band.AddCircle(x + 20, 84, 22);
            Ink.Gradient(c, band, 0, 106, Palette.Sky, new SKColor(0x6C, 0xBE, 0xF2));
        }
        using (var edge = new SKPath())
        {
            for (var x = 0f; x <= BackgroundWidth; x += 40)
                edge.AddArc(new SKRect(x - 2, 62, x + 42, 106), 0, 180);
            Ink.Outline(c, edge, 4, new SKColor(0x4E, 0xA8, 0xE0));
        }

        // Each shelf's top sits just under a row of covers: rows end 579 and 1007 canvas units from the top, drawn at half size.
        foreach (var top in new[] { 289.5f, 503.5f })
            Shelf(c, top);
    });

    /// <summary>A white rounded frame of a cover slot's shape; the shelf tints it with the active level's colour.</summary>
    public static Drawing CoverBorder() => new(ShelfResources.CoverBorder, 488, 378, Drawing.PicturePixelsPerUnit, c =>
        Ink.RoundRect(c, new SKRect(4, 4, 484, 374), 34, SKColors.White));

    /// <summary>A ring of eight dots fading round the circle, white for the dark overlay.</summary>
    public static Drawing Spinner() => new(ShelfResources.Spinner, 160, 160, Drawing.PicturePixelsPerUnit, c =>
    {
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            var alpha = (byte)(60 + (195 * i / 7));
            Ink.Circle(c, 80 + (56 * MathF.Cos(angle)), 80 + (56 * MathF.Sin(angle)), 9 + (i * 0.8f), new SKColor(0xFF, 0xFF, 0xFF, alpha), 0);
        }
    });

    /// <summary>A big yellow button with a white arrow, pointing right, or left when mirrored.</summary>
    public static Drawing Arrow(string key, bool mirrored) => new(key, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Yellow);
        if (mirrored)
        {
            c.Translate(200, 0);
            c.Scale(-1, 1);
        }
        using var chevron = new SKPath();
        chevron.MoveTo(80, 52);
        chevron.LineTo(132, 100);
        chevron.LineTo(80, 148);
        Ink.Outline(c, chevron, 40, Ink.Dark);
        Ink.Outline(c, chevron, 26, SKColors.White);
    });

    /// <summary>The auto-narrate switch: a white speaker with sound waves on green when on, with a cross on grey when off.</summary>
    public static Drawing Narrate(string key, bool on) => new(key, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, on ? Palette.Green : Palette.Stone);
        Ink.Polygon(c, SKColors.White, 5, new(44, 78), new(72, 78), new(108, 48), new(108, 144), new(72, 114), new(44, 114));
        if (on)
        {
            foreach (var radius in new[] { 22f, 44f })
            {
                using var wave = new SKPath();
                wave.AddArc(new SKRect(112 - radius, 96 - radius, 112 + radius, 96 + radius), -45, 90);
                Ink.Outline(c, wave, 18, Ink.Dark);
                Ink.Outline(c, wave, 10, SKColors.White);
            }
        }
        else
        {
            foreach (var (x0, y0, x1, y1) in new[] { (126f, 78f, 160f, 112f), (160f, 78f, 126f, 112f) })
            {
                Ink.Line(c, x0, y0, x1, y1, 20, Ink.Dark);
                Ink.Line(c, x0, y0, x1, y1, 12, SKColors.White);
            }
        }
    });

    /// <summary>A reading level's badge: a disc of the level's colour, its number large in white, and as many yellow stars.</summary>
    public Drawing LevelBadge(int level, SKColor colour) => new(ShelfResources.LevelBadge(level), 220, 220, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Circle(c, 110, 116, 100, Ink.Shade(colour, -0.35f));
        Ink.Circle(c, 110, 106, 98, colour);
        Ink.Oval(c, new SKRect(48, 30, 124, 66), new SKColor(0xFF, 0xFF, 0xFF, 0x50), 0);
        Label(c, level.ToString(System.Globalization.CultureInfo.InvariantCulture), 110, 96, 116, 200, SKColors.White, outline: true);
        const float spacing = 34;
        var first = 110 - (spacing * (level - 1) / 2);
        for (var i = 0; i < level; i++)
            Star(c, first + (i * spacing), 168, 16);
    });

    /// <summary>
    /// One picture of the language toggle's slide: a cream track with "English" on the left and "Kiswahili" on the
    /// right, and a knob that slides from under English (<paramref name="t"/> 0, blue) to under Kiswahili (1, green).
    /// </summary>
    public Drawing ToggleFrame(int frame, float t) => new(ShelfResources.ToggleFrame(frame), 520, 160, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.RoundRect(c, new SKRect(6, 10, 514, 156), 72, Ink.Shade(Palette.Paper, -0.25f));
        Ink.RoundRect(c, new SKRect(6, 4, 514, 150), 72, Palette.Paper);
        var left = 16 + (t * 238);
        var knobColour = Mix(Palette.Blue, Palette.Green, t);
        var knob = new SKRect(left, 14, left + 250, 140);
        Ink.RoundRect(c, knob, 62, knobColour);
        Labels(c, Ink.Dark);

        // Over the knob the same labels show in white, so the text changes colour exactly where the knob passes.
        using var inside = new SKPath();
        inside.AddRoundRect(knob, 62, 62);
        c.Save();
        c.ClipPath(inside, antialias: true);
        Labels(c, SKColors.White);
        c.Restore();
    });

    private void Labels(SKCanvas c, SKColor colour)
    {
        Label(c, "English", 136, 77, 44, 210, colour, outline: false);
        Label(c, "Kiswahili", 384, 77, 44, 210, colour, outline: false);
    }

    /// <summary>A colour of the engine as Skia's, its channels clamped to a byte.</summary>
    public static SKColor ToSkia(Platform.Rendering.Color colour)
    {
        var c = colour.Clamped();
        return new SKColor((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
    }

    private static void Shelf(SKCanvas c, float top)
    {
        var board = new SKRect(82, top, 878, top + 15);
        using var shadow = new SKPaint { Color = new SKColor(0x7A, 0x4A, 0x22, 0x50), IsAntialias = true };
        c.DrawRoundRect(new SKRect(board.Left + 6, board.Bottom, board.Right - 6, board.Bottom + 8), 4, 4, shadow);
        Ink.RoundRect(c, board, 5, Wood, 3);
        Ink.Line(c, board.Left + 8, top + 5, board.Right - 8, top + 5, 2, Ink.Shade(Wood, 0.3f));
    }

    private static void Star(SKCanvas c, float cx, float cy, float r)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new SKPoint(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }
        Ink.Polygon(c, Palette.Yellow, 3, points);
    }

    /// <summary>Text centred on a point, shrunk to fit a width, optionally with the dark outline behind it.</summary>
    private void Label(SKCanvas c, string text, float cx, float cy, float size, float maxWidth, SKColor colour, bool outline)
    {
        using var font = new SKFont(face, size) { Subpixel = true };
        while (font.MeasureText(text) > maxWidth && font.Size > 12)
            font.Size -= 2;
        font.MeasureText(text, out var bounds);
        var x = cx - bounds.MidX;
        var y = cy - bounds.MidY;
        if (outline)
        {
            using var pen = new SKPaint { Color = Ink.Dark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
            c.DrawText(text, x, y, SKTextAlign.Left, font, pen);
        }
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)));
}
