using System.Numerics;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Where the 16:9 canvas stands in a window: the largest 16:9 rectangle of whole pixels that fits,
/// centred, with bars on the two other sides. The engine's screen is this rectangle, so drawing
/// and pointer positions go through the same fit and nothing is ever stretched.
/// </summary>
/// <param name="X">The canvas's left edge in window pixels.</param>
/// <param name="Y">The canvas's top edge in window pixels (window origin top left).</param>
/// <param name="Width">The canvas's width in pixels.</param>
/// <param name="Height">The canvas's height in pixels.</param>
internal readonly record struct LetterboxFit(int X, int Y, int Width, int Height)
{
    /// <summary>The default window's width in pixels.</summary>
    public const int DefaultWindowWidth = 1280;

    /// <summary>The default window's height in pixels.</summary>
    public const int DefaultWindowHeight = 720;

    /// <summary>The fit of the canvas in a window of that size in pixels.</summary>
    public static LetterboxFit For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);

        // Compare in integers so a window of exactly 16:9 gets no bar from rounding.
        if ((long)windowWidth * 9 >= (long)windowHeight * 16)
        {
            int width = Math.Max(1, (int)Math.Round(windowHeight * 16.0 / 9.0));
            return new LetterboxFit((windowWidth - width) / 2, 0, width, windowHeight);
        }

        int height = Math.Max(1, (int)Math.Round(windowWidth * 9.0 / 16.0));
        return new LetterboxFit(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>The screen point (canvas pixels, origin bottom left) under a window pixel (origin top left).</summary>
    public Vector2 WindowToScreen(Vector2 windowPixel) => new(windowPixel.X - X, Height - (windowPixel.Y - Y));

    /// <summary>The window pixel (origin top left) over a screen point (canvas pixels, origin bottom left).</summary>
    public Vector2 ScreenToWindow(Vector2 screenPoint) => new(screenPoint.X + X, Y + Height - screenPoint.Y);
}
