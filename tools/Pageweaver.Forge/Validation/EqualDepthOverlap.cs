using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Physics2D;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Validation;

/// <summary>
/// Pictures of one page that stand at the same depth and whose visible pixels overlap: a press where they overlap goes
/// to the one drawn on top (the higher drawing order, else the later in the page), which an author who meant the other
/// may not expect. Pictures whose see-through corners alone overlap are not counted, nor pictures stacked exactly on one
/// another (the same place, size and turn), which are alternatives a page script shows one at a time.
/// </summary>
internal static class EqualDepthOverlap
{
    // Every other pixel of a picture is looked at, each way: overlaps smaller than that do not take a finger.
    private const int Step = 2;

    /// <summary>Each pair of graphics (by number, the one drawn on top second) at the same depth whose visible pixels overlap.</summary>
    public static IEnumerable<(int Under, int Over)> Pairs(IReadOnlyList<GameObjectClass> graphics, Func<GameObjectClass, Sprite?> sprite)
    {
        var sprites = graphics.Select(sprite).ToArray();
        for (int a = 0; a < graphics.Count; a++)
        {
            for (int b = a + 1; b < graphics.Count; b++)
            {
                if (sprites[a] is not { } spriteA || sprites[b] is not { } spriteB || graphics[a].posZ != graphics[b].posZ
                    || Stacked(graphics[a], graphics[b]) || !Overlap(graphics[a], spriteA, graphics[b], spriteB))
                    continue;
                yield return graphics[a].orderInLayer > graphics[b].orderInLayer ? (b, a) : (a, b);
            }
        }
    }

    private static bool Stacked(GameObjectClass a, GameObjectClass b) =>
        a.posX == b.posX && a.posY == b.posY && a.scaleX == b.scaleX && a.scaleY == b.scaleY && a.rotZ == b.rotZ;

    // Whether a visible pixel of A lies on a visible pixel of B.
    private static bool Overlap(GameObjectClass a, Sprite spriteA, GameObjectClass b, Sprite spriteB)
    {
        for (int y = 0; y < (int)spriteA.Rect.Height; y += Step)
        {
            for (int x = 0; x < (int)spriteA.Rect.Width; x += Step)
            {
                if (spriteA.AlphaAt(x, y) > SpriteOutlineTracer.AlphaThreshold && PixelOf(b, spriteB, WorldOf(a, spriteA, x, y)) is var (bx, by)
                    && spriteB.AlphaAt(bx, by) > SpriteOutlineTracer.AlphaThreshold)
                    return true;
            }
        }

        return false;
    }

    // The world point at the middle of a picture's pixel: the sprite's bounds scaled, rotated and placed.
    private static Vector2 WorldOf(GameObjectClass graphic, Sprite sprite, int x, int y)
    {
        var bounds = sprite.LocalBounds;
        var local = new Vector2(
            (bounds.XMin + ((x + 0.5f) / sprite.PixelsPerUnit)) * graphic.scaleX,
            (bounds.YMin + ((y + 0.5f) / sprite.PixelsPerUnit)) * graphic.scaleY);
        var (sin, cos) = MathF.SinCos(graphic.rotZ * MathF.PI / 180f);
        return new Vector2(graphic.posX + (local.X * cos) - (local.Y * sin), graphic.posY + (local.X * sin) + (local.Y * cos));
    }

    // The pixel of a picture under a world point, or null when the point is off the picture (or the picture has no size).
    private static (int X, int Y)? PixelOf(GameObjectClass graphic, Sprite sprite, Vector2 world)
    {
        if (graphic.scaleX == 0 || graphic.scaleY == 0)
            return null;
        var (sin, cos) = MathF.SinCos(-graphic.rotZ * MathF.PI / 180f);
        var offset = world - new Vector2(graphic.posX, graphic.posY);
        var local = new Vector2(((offset.X * cos) - (offset.Y * sin)) / graphic.scaleX, ((offset.X * sin) + (offset.Y * cos)) / graphic.scaleY);
        var bounds = sprite.LocalBounds;
        int x = (int)MathF.Floor((local.X - bounds.XMin) * sprite.PixelsPerUnit);
        int y = (int)MathF.Floor((local.Y - bounds.YMin) * sprite.PixelsPerUnit);
        return x >= 0 && y >= 0 && x < (int)sprite.Rect.Width && y < (int)sprite.Rect.Height ? (x, y) : null;
    }
}
