using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Script;

/// <summary>
/// Where a scripted tap on an object lands: the centre of its collider, or of its rectangle for a
/// UI element (else its position), seen through the main camera as a screen point.
/// </summary>
internal static class TapTarget
{
    /// <summary>The screen point (pixels, origin bottom left) at the centre of <paramref name="target"/>.</summary>
    public static Vector2 ScreenPoint(SceneObject target)
    {
        var centre = WorldCentre(target);
        if (Camera.Main is not { } camera)
        {
            // Without a camera, canvases are laid out in screen pixels.
            return new Vector2(centre.X, centre.Y);
        }

        var screen = camera.WorldToScreenPoint(centre);
        return new Vector2(screen.X, screen.Y);
    }

    private static Vector3 WorldCentre(SceneObject target)
    {
        float depth = target.Transform.Position.Z;
        if (target.GetComponent<Collider2D>() is { } collider)
        {
            var centre = collider.Bounds.Center;
            return new Vector3(centre, depth);
        }

        if (target.RectTransform is { } rect)
        {
            var corners = rect.GetWorldCorners();
            return (corners[0] + corners[2]) / 2;
        }

        return target.Transform.Position;
    }
}
