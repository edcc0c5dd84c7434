using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Scene;
using Raylib_cs;

namespace Pageweaver.Desktop.Rendering;

/// <summary>Draws a world's frame into the window: the bars around the canvas, then the canvas.</summary>
internal sealed class Renderer
{
    private static readonly Color BarColour = new(0, 0, 0, 255);
    private static readonly Color CanvasColour = new(246, 241, 228, 255);

    /// <summary>Draws the frame of <paramref name="world"/> into the canvas rectangle of the window.</summary>
    public void Draw(World world, LetterboxFit fit)
    {
        Raylib.ClearBackground(BarColour);
        Raylib.DrawRectangle(fit.X, fit.Y, fit.Width, fit.Height, CanvasColour);
    }
}
