using System.Numerics;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Takes world points to window pixels: the main camera's view fills the fitted canvas (its height
/// is twice the camera's orthographic size), y up in the world and down in the window. Without a
/// camera, world units are screen pixels. Pointer positions travel the same way back through the
/// camera and the same fit, so what is drawn under the pointer is what is picked.
/// </summary>
internal readonly record struct ViewMapping(LetterboxFit Fit, DrawView View)
{
    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => View.HasCamera ? Fit.Height / (2f * View.HalfHeight) : 1f;

    /// <summary>The window pixel (origin top left) showing a world point.</summary>
    public Vector2 ToWindow(Vector2 world)
    {
        if (!View.HasCamera)
        {
            return Fit.ScreenToWindow(world);
        }

        float scale = PixelsPerUnit;
        return new Vector2(
            Fit.X + (Fit.Width / 2f) + ((world.X - View.Center.X) * scale),
            Fit.Y + (Fit.Height / 2f) - ((world.Y - View.Center.Y) * scale));
    }
}
