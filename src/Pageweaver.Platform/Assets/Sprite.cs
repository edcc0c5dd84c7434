using System.Numerics;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Assets;

/// <summary>
/// A part of a texture shown in the world: its rectangle in pixels (origin at the texture's
/// bottom-left corner, y up), a pivot as a fraction of that rectangle, and the pixels per world
/// unit. Its size in world units is the rectangle's size divided by the pixels per unit.
/// </summary>
public sealed class Sprite : Asset
{
    private IReadOnlyList<Vector2[]>? outline;

    /// <summary>Makes a sprite over a rectangle of <paramref name="texture"/>.</summary>
    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
        : base(name)
    {
        if (pixelsPerUnit <= 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"The sprite rectangle {rect} at {pixelsPerUnit} pixels per unit does not fit the {texture.Width} x {texture.Height} texture.", nameof(rect));
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Makes a sprite over the whole texture, pivot at the centre.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f)
        : this(name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit)
    {
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.Sprite;

    /// <summary>The texture the sprite shows a part of.</summary>
    public Texture Texture { get; }

    /// <summary>The rectangle in texture pixels, origin at the bottom-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its rectangle from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The sprite's rectangle in its object's local units, relative to the pivot.</summary>
    public Rect LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The texture coordinates of the rectangle's top-left corner: u from the left, v from the top row, both 0 to 1.</summary>
    public Vector2 UvTopLeft => new(Rect.XMin / Texture.Width, 1f - (Rect.YMax / Texture.Height));

    /// <summary>The texture coordinates of the rectangle's bottom-right corner: u from the left, v from the top row.</summary>
    public Vector2 UvBottomRight => new(Rect.XMax / Texture.Width, 1f - (Rect.YMin / Texture.Height));

    /// <summary>The alpha of the sprite's pixel at (<paramref name="x"/>, <paramref name="y"/>) from its bottom-left corner; 0 outside it.</summary>
    public byte AlphaAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= (int)Rect.Width || y >= (int)Rect.Height)
        {
            return 0;
        }

        return Texture.AlphaAt((int)Rect.XMin + x, Texture.Height - 1 - ((int)Rect.YMin + y));
    }

    /// <summary>The outline of the sprite's visible pixels in local units (outer paths and holes), traced once and kept.</summary>
    public IReadOnlyList<Vector2[]> GetOutline() => outline ??= SpriteOutlineTracer.Trace(this);
}
