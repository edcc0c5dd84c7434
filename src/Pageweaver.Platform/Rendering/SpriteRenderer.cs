using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Draws a sprite in the world, tinted by its colour and its material. World sprites draw by
/// <see cref="SortingOrder"/>, then farther before nearer, then in order of creation.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private bool ownsMaterial;

    /// <summary>Makes a renderer with the default sprite material.</summary>
    public SpriteRenderer()
    {
        Sequence = World.Current.Rendering.NextSequence();
    }

    /// <summary>The sprite shown, or null for nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The drawing order among world sprites; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The tint; kept as stored, clamped only when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material SharedMaterial { get; set; } = Material.DefaultSprite;

    /// <summary>
    /// This renderer's own material. The first read makes a copy of the shared material named with
    /// the suffix " (Instance)"; setting it makes the given material this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                SharedMaterial = new Material(SharedMaterial) { Name = SharedMaterial.Name + Material.InstanceSuffix };
                ownsMaterial = true;
            }

            return SharedMaterial;
        }

        set
        {
            SharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>The world-space box around the drawn sprite; empty without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }

            var local = Sprite.LocalBounds;
            var matrix = Transform.LocalToWorldMatrix;
            var a = Geometry2D.ToWorld(new Vector2(local.XMin, local.YMin), matrix);
            var b = Geometry2D.ToWorld(new Vector2(local.XMax, local.YMin), matrix);
            var c = Geometry2D.ToWorld(new Vector2(local.XMax, local.YMax), matrix);
            var d = Geometry2D.ToWorld(new Vector2(local.XMin, local.YMax), matrix);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The creation order, the last tie-break of drawing order.</summary>
    [field: NotCopied]
    internal long Sequence { get; }
}
