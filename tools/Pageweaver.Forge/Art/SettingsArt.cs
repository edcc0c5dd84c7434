using Pageweaver.Scenes;
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>
/// The pictures of the shelf's teachers' settings: the small gear that opens them, the card they sit on, the
/// narration-controls switch in its two positions, the speed choice and the close button. No words are drawn
/// into them, so the page's labels stay text the shelf can change.
/// </summary>
internal static class SettingsArt
{
    /// <summary>Every settings picture.</summary>
    public static IReadOnlyList<Drawing> All() =>
        [Gear(), Panel(), Switch(ShelfResources.SwitchOn, on: true), Switch(ShelfResources.SwitchOff, on: false), SpeedChoice(), Close()];

    /// <summary>A white gear on a grey disc, drawn small and plain so it does not call a child's eye away from the covers.</summary>
    public static Drawing Gear() => new(ShelfResources.SettingsButton, 120, 120, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.Circle(c, 60, 62, 54, Ink.Shade(Palette.Stone, -0.3f), 0);
        Ink.Circle(c, 60, 58, 53, Palette.Stone, 4);
        using var gear = new SKPath();
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            // Each tooth is four points: two on the outer rim, two at the root, so the teeth have flat tops.
            var angle = (i - 0.5f) * MathF.PI * 2 / (teeth * 4);
            var radius = i % 4 is 0 or 1 ? 36f : 26f;
            var point = new SKPoint(60 + (radius * MathF.Cos(angle)), 58 + (radius * MathF.Sin(angle)));
            if (i == 0)
                gear.MoveTo(point);
            else
                gear.LineTo(point);
        }
        gear.Close();
        gear.AddCircle(60, 58, 11);
        gear.FillType = SKPathFillType.EvenOdd;
        Ink.Shape(c, gear, SKColors.White, 3);
    });

    /// <summary>The cream card of the settings page, with a soft shadow under it; the page stretches it to its size.</summary>
    public static Drawing Panel() => new(ShelfResources.SettingsPanel, 660, 430, Drawing.PicturePixelsPerUnit, c =>
    {
        Ink.RoundRect(c, new SKRect(10, 18, 650, 424), 40, new SKColor(0x2E, 0x2A, 0x3B, 0x40), 0);
        Ink.RoundRect(c, new SKRect(6, 6, 654, 414), 40, Palette.Paper);
        Ink.RoundRect(c, new SKRect(6, 6, 654, 70), 40, Palette.Sky, 0);
        Ink.Line(c, 20, 70, 640, 70, 4, Ink.Shade(Palette.Sky, -0.25f));
    });

    /// <summary>A big sliding switch: on is a green track with the knob on the right and a bar on the left; off is grey, knob left, a ring on the right.</summary>
    public static Drawing Switch(string key, bool on) => new(key, 300, 150, Drawing.PicturePixelsPerUnit, c =>
    {
        var track = on ? Palette.Green : Palette.Stone;
        Ink.RoundRect(c, new SKRect(8, 14, 292, 144), 65, Ink.Shade(track, -0.35f), 0);
        Ink.RoundRect(c, new SKRect(8, 8, 292, 138), 65, track);
        if (on)
        {
            Ink.Line(c, 82, 48, 82, 98, 14, SKColors.White);
            Ink.Circle(c, 227, 73, 55, SKColors.White);
        }
        else
        {
            using var ring = new SKPath();
            ring.AddCircle(218, 73, 24);
            Ink.Outline(c, ring, 12, SKColors.White);
            Ink.Circle(c, 73, 73, 55, SKColors.White);
        }
    });

    /// <summary>A white rounded button with the dark outline, which the settings page tints to show the chosen speed.</summary>
    public static Drawing SpeedChoice() => new(ShelfResources.SpeedChoice, 260, 140, Drawing.PicturePixelsPerUnit, c =>
        Ink.RoundRect(c, new SKRect(5, 5, 255, 135), 44, SKColors.White));

    /// <summary>A red round button with a white cross.</summary>
    public static Drawing Close() => new(ShelfResources.SettingsClose, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Red);
        foreach (var (x0, y0, x1, y1) in new[] { (66f, 62f, 134f, 130f), (134f, 62f, 66f, 130f) })
        {
            Ink.Line(c, x0, y0, x1, y1, 30, Ink.Dark);
            Ink.Line(c, x0, y0, x1, y1, 18, SKColors.White);
        }
    });
}
