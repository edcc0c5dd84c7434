using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Tweening;

/// <summary>Colour tweens of a material, a sprite renderer, and a UI graphic (word text or image).</summary>
public static class ColorTweens
{
    /// <summary>Tweens a material's colour to <paramref name="end"/>.</summary>
    public static TweenHandle ColorTo(this TweenEngine tweens, Material material, Color end, float duration) =>
        tweens.To(material, static m => ToVector(m.Color), static (m, v) => m.Color = FromVector(v), ToVector(end), duration);

    /// <summary>Tweens a sprite renderer's colour to <paramref name="end"/>.</summary>
    public static TweenHandle ColorTo(this TweenEngine tweens, SpriteRenderer renderer, Color end, float duration) =>
        tweens.To(renderer, static r => ToVector(r.Color), static (r, v) => r.Color = FromVector(v), ToVector(end), duration);

    /// <summary>Tweens a word text's or an image's colour to <paramref name="end"/>.</summary>
    public static TweenHandle ColorTo(this TweenEngine tweens, Graphic graphic, Color end, float duration) =>
        tweens.To(graphic, static g => ToVector(g.Color), static (g, v) => g.Color = FromVector(v), ToVector(end), duration);

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
