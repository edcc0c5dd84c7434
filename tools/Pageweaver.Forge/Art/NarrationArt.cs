using Pageweaver.Interaction;
using Pageweaver.Narration;
using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>
/// The book scene's narration buttons, round orange faces like the page arrows and the home button: pause (two
/// bars), resume (a play triangle), and the speed button showing "1×", "¾×" or "½×".
/// </summary>
/// <param name="face">The typeface of the speed labels.</param>
internal sealed class NarrationArt(SKTypeface face)
{
    /// <summary>Every narration button picture, keyed by its resource name.</summary>
    public IReadOnlyList<Drawing> All() =>
    [
        Pause(), Resume(),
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
