using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Scene;
using Pageweaver.Scenes;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Validation;

/// <summary>
/// How much of a graphic's touch area lies under the buttons the book scene lays over every page. The touch area is
/// traced from the sprite's visible pixels, and a press on a button never reaches what lies behind it, so a picture the
/// child must tap keeps all but a small share of its visible pixels clear of the arrows and the home button.
/// </summary>
internal static class ButtonCover
{
    /// <summary>The share of a graphic's visible pixels a button may cover before validate warns of it.</summary>
    public const float MostCoveredShare = 0.05f;

    /// <summary>Each page button that covers more than <see cref="MostCoveredShare"/> of the graphic's visible pixels, with the share it covers.</summary>
    public static IEnumerable<(PageButton Button, float Share)> Covering(GameObjectClass graphic, Sprite sprite)
    {
        var areas = BookScene.PageButtons.Select(button => button.WorldArea).ToArray();
        var covered = new int[areas.Length];
        int visible = 0;
        var bounds = sprite.LocalBounds;
        float radians = graphic.rotZ * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var position = new Vector2(graphic.posX, graphic.posY);
        for (int y = 0; y < (int)sprite.Rect.Height; y++)
        {
            for (int x = 0; x < (int)sprite.Rect.Width; x++)
            {
                if (sprite.AlphaAt(x, y) <= SpriteOutlineTracer.AlphaThreshold)
                    continue;
                visible++;
                var local = new Vector2(
                    (bounds.XMin + ((x + 0.5f) / sprite.PixelsPerUnit)) * graphic.scaleX,
                    (bounds.YMin + ((y + 0.5f) / sprite.PixelsPerUnit)) * graphic.scaleY);
                var world = position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
                for (int b = 0; b < areas.Length; b++)
                {
                    if (areas[b].Contains(world))
                        covered[b]++;
                }
            }
        }
        if (visible == 0)
            yield break;
        for (int b = 0; b < areas.Length; b++)
        {
            float share = covered[b] / (float)visible;
            if (share > MostCoveredShare)
                yield return (BookScene.PageButtons[b], share);
        }
    }
}
