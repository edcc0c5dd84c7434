using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tweening;

namespace Pageweaver.Story;

/// <summary>Static helpers of the book scene: fades and darkening of graphics, and the way other code reaches the page loader.</summary>
public static class BookSystem
{
    /// <summary>Tweens the object's own material to opaque white and makes a world graphic pickable again.</summary>
    public static void FadeIn(SceneObject? i_rcObject, float i_fTime) => Fade(i_rcObject, i_fTime, new Color(1, 1, 1, 1), true);

    /// <summary>Tweens the object's own material to transparent white and stops a world graphic being pickable.</summary>
    public static void FadeOut(SceneObject? i_rcObject, float i_fTime) => Fade(i_rcObject, i_fTime, new Color(1, 1, 1, 0), false);

    /// <summary>Tweens the object's own material to the grey (<paramref name="i_fValue"/>, <paramref name="i_fValue"/>, <paramref name="i_fValue"/>, 1); colliders are untouched.</summary>
    public static void Darken(SceneObject? i_rcObject, float i_fTime, float i_fValue)
    {
        if (i_rcObject.IsAlive() && i_rcObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            i_rcObject.World.Tweens.ColorTo(renderer.Material, new Color(i_fValue, i_fValue, i_fValue, 1), i_fTime);
        }
    }

    /// <summary>The page loader on the scene object named "Canvas", or null when there is no such object or it has no loader.</summary>
    public static LoadAssetFromJSON? GetPageLoader() =>
        World.Current.Find(LoadAssetFromJSON.CanvasObjectName)?.GetComponent<LoadAssetFromJSON>();

    // Canvas objects are picked by their rectangles, so only world graphics have their collider switched.
    private static void Fade(SceneObject? i_rcObject, float i_fTime, Color i_color, bool i_bPickable)
    {
        if (!i_rcObject.IsAlive())
        {
            return;
        }

        if (i_rcObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            i_rcObject.World.Tweens.ColorTo(renderer.Material, i_color, i_fTime);
        }

        if (i_rcObject.GetComponent<Collider2D>() is { } collider && i_rcObject.RectTransform is null)
        {
            collider.Enabled = i_bPickable;
        }
    }
}
