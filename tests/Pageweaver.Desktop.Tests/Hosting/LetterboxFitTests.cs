/*
 * Checks how LetterboxFit places a 16 by 9 canvas in a window, first by exact rectangles, then by
 * general properties, and last by converting points between window and canvas.
 */
using System.Numerics;
using Pageweaver.Desktop.Hosting;

namespace Pageweaver.Desktop.Tests.Hosting;

public sealed class LetterboxFitTests
{
    /// <summary>
    /// At 1280 x 1024 the width limits: 1280 * 9 / 16 = 720, leaving (1024 - 720) / 2 = 152 above.
    /// At 1000 x 300 the height limits, and fractions are dropped: 533.3 becomes 533 and 233.5
    /// becomes 233.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)]
    [InlineData(800, 800, 0, 175, 800, 450)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(1000, 300, 233, 0, 533, 300)]
    public void The_canvas_is_the_largest_centred_16_by_9_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new LetterboxFit(x, y, width, height), LetterboxFit.For(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(333, 777)]
    public void The_fit_never_stretches(int windowWidth, int windowHeight)
    {
        var fit = LetterboxFit.For(windowWidth, windowHeight);

        // Whole-pixel sizes cannot always hit the exact ratio, hence the tolerance.
        Assert.InRange(fit.Width / (double)fit.Height, (16.0 / 9.0) - 0.01, (16.0 / 9.0) + 0.01);
        Assert.True(fit.Width <= windowWidth && fit.Height <= windowHeight);
        Assert.True(fit.Width == windowWidth || fit.Height == windowHeight);
    }

    [Fact]
    public void Window_pixels_map_to_screen_points_with_the_origin_at_the_canvas_bottom_left()
    {
        var fit = LetterboxFit.For(1280, 1024);

        // Window y grows downwards and screen y upwards: the canvas spans window y 152 to 872, so
        // its top maps to 720 and its bottom to 0.
        Assert.Equal(new Vector2(0, 720), fit.WindowToScreen(new Vector2(0, 152)));
        Assert.Equal(new Vector2(0, 0), fit.WindowToScreen(new Vector2(0, 872)));
        Assert.Equal(new Vector2(640, 360), fit.WindowToScreen(new Vector2(640, 512)));
        Assert.Equal(new Vector2(100, 50), fit.WindowToScreen(fit.ScreenToWindow(new Vector2(100, 50))));
    }
}
