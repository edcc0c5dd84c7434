using System.Numerics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Scenes;

/// <summary>
/// A button the book scene lays over every page (a page-turn arrow, the home button or "Read to me"): its name, its picture,
/// the corner or edge of the canvas it is anchored to and its place from there, in canvas reference units.
/// </summary>
/// <param name="Name">The button object's name.</param>
/// <param name="Sprite">The app resource of its picture.</param>
/// <param name="Anchor">Its anchor on the canvas, as fractions from the bottom-left corner.</param>
/// <param name="Position">Its centre's place from the anchor, in reference units.</param>
public sealed record PageButton(string Name, string Sprite, Vector2 Anchor, Vector2 Position)
{
    /// <summary>The size of every page button, in canvas reference units: 140, over 88 pixels in a 1280 x 720 window, for a small finger.</summary>
    public static readonly Vector2 Size = new(140, 140);

    /// <summary>
    /// The part of the page the button covers, in world units: the canvas spans the whole view, one reference unit a
    /// hundredth of a world unit, so a press there reaches the button and not a picture behind it.
    /// </summary>
    public Rect WorldArea
    {
        get
        {
            float unitsPerReference = 2 * BookScene.OrthographicSize / Canvas.ReferenceHeight;
            var centre = new Vector2(
                ((Anchor.X - 0.5f) * Canvas.ReferenceWidth) + Position.X,
                ((Anchor.Y - 0.5f) * Canvas.ReferenceHeight) + Position.Y) * unitsPerReference;
            var size = Size * unitsPerReference;
            return new Rect(centre.X - (size.X / 2), centre.Y - (size.Y / 2), size.X, size.Y);
        }
    }
}
