using System.Numerics;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Script;

/// <summary>Where a scripted tap on an object lands: the centre of its rectangle for a UI element, else its position, as a screen point.</summary>
internal static class TapTarget
{
    private const float ReferenceWidth = 1920f;
    private const float ReferenceHeight = 1080f;

    /// <summary>The screen point (pixels, origin bottom left) at the centre of <paramref name="target"/>.</summary>
    public static Vector2 ScreenPoint(SceneObject target, World world)
    {
        var centre = WorldCentre(target);
        return new Vector2(centre.X * world.Input.ScreenWidth / ReferenceWidth, centre.Y * world.Input.ScreenHeight / ReferenceHeight);
    }

    private static Vector3 WorldCentre(SceneObject target)
    {
        if (target.RectTransform is { } rect)
        {
            var corners = rect.GetWorldCorners();
            return (corners[0] + corners[2]) / 2;
        }

        return target.Transform.Position;
    }
}
