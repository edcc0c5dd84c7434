using Pageweaver.Interaction;
using Pageweaver.Narration;
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>
/// The book scene's narration buttons, round orange faces like the page arrows and the home button: pause (two
/// bars), resume (a play triangle), the speed button showing "1×", "¾×" or "½×", and "Read to me" (a speaker with
/// sound waves, a square while the page is read, to stop it).
/// </summary>
/// <param name="face">The typeface of the speed labels.</param>
internal sealed class NarrationArt(SKTypeface face)
{
    /// <summary>Every narration button picture, keyed by its resource name.</summary>
    public IReadOnlyList<Drawing> All() =>
    [
        Pause(), Resume(), ReadToMe(), StopReading(),
        Speed(NarrationSpeed.All[0].SpriteName, "1×"),
        Speed(NarrationSpeed.All[1].SpriteName, "¾×"),
        Speed(NarrationSpeed.All[2].SpriteName, "½×"),
    ];

    /// <summary>Two white bars with a dark edge.</summary>
    public static Drawing Pause() => new(NarrationControls.PauseSprite, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Orange);
        foreach (var left in new[] { 66f, 110f })
        {
            Ink.RoundRect(c, new SKRect(left, 58, left + 26, 138), 7, SKColors.White, 5);
        }
    });

    /// <summary>A white triangle pointing right, the sign for playing on.</summary>
    public static Drawing Resume() => new(NarrationControls.ResumeSprite, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Orange);
        Ink.Polygon(c, SKColors.White, 5, new(78, 56), new(146, 98), new(78, 140));
    });

    /// <summary>A white speaker with two sound waves, like the shelf's switch, on the orange of the page buttons.</summary>
    public static Drawing ReadToMe() => new(ReadToMeButton.ReadSprite, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Orange);
        Ink.Polygon(c, SKColors.White, 5, new(44, 78), new(72, 78), new(108, 48), new(108, 144), new(72, 114), new(44, 114));
        foreach (var radius in new[] { 22f, 44f })
        {
            using var wave = new SKPath();
            wave.AddArc(new SKRect(112 - radius, 96 - radius, 112 + radius, 96 + radius), -45, 90);
            Ink.Outline(c, wave, 18, Ink.Dark);
            Ink.Outline(c, wave, 10, SKColors.White);
        }
    });

    /// <summary>A white square with a dark edge, the sign for stopping.</summary>
    public static Drawing StopReading() => new(ReadToMeButton.StopSprite, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Orange);
        Ink.RoundRect(c, new SKRect(64, 60, 136, 132), 8, SKColors.White, 5);
    });

    /// <summary>The speed as a short white label with a dark edge.</summary>
    public Drawing Speed(string key, string label) => new(key, 200, 200, Drawing.PicturePixelsPerUnit, c =>
    {
        Buttons.Face(c, Palette.Orange);
        using var font = new SKFont(face, 92) { Subpixel = true };
        using var path = font.GetTextPath(label, SKPoint.Empty);
        var bounds = path.Bounds;
        path.Offset(100 - bounds.MidX, 98 - bounds.MidY);
        Ink.Outline(c, path, 10, Ink.Dark);
        Ink.Fill(c, path, SKColors.White);
    });
}
