using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// One thing to draw, in drawing order, free of any graphics library. Quads (sprites and images) give
/// their four world corners (x, y) and the texture coordinates of their top-left and bottom-right
/// corners (v from the texture's top row). A text line gives its font, size, text, and its baseline
/// start in local units with the matrix that takes local points to the world.
/// </summary>
public readonly record struct DrawItem
{
    /// <summary>What is drawn.</summary>
    public DrawItemKind Kind { get; init; }

    /// <summary>The scene object that draws it.</summary>
    public SceneObject Source { get; init; }

    /// <summary>The texture of a quad, or null for a plain rectangle (and for text).</summary>
    public Texture? Texture { get; init; }

    /// <summary>The texture coordinates of the quad's top-left corner.</summary>
    public Vector2 UvTopLeft { get; init; }

    /// <summary>The texture coordinates of the quad's bottom-right corner.</summary>
    public Vector2 UvBottomRight { get; init; }

    /// <summary>The quad's bottom-left corner in the world.</summary>
    public Vector2 BottomLeft { get; init; }

    /// <summary>The quad's bottom-right corner in the world.</summary>
    public Vector2 BottomRight { get; init; }

    /// <summary>The quad's top-right corner in the world.</summary>
    public Vector2 TopRight { get; init; }

    /// <summary>The quad's top-left corner in the world.</summary>
    public Vector2 TopLeft { get; init; }

    /// <summary>The world depth (z) of the object.</summary>
    public float Depth { get; init; }

    /// <summary>The colour to draw with: the item's tint times its material's, each channel clamped to [0, 1].</summary>
    public Color Color { get; init; }

    /// <summary>The shader name of the material used.</summary>
    public string ShaderName { get; init; }

    /// <summary>The line's text.</summary>
    public string? Text { get; init; }

    /// <summary>The line's font.</summary>
    public FontAsset? Font { get; init; }

    /// <summary>The line's size (em size in local units).</summary>
    public float FontSize { get; init; }

    /// <summary>The start of the line's baseline in local units.</summary>
    public Vector2 LocalOrigin { get; init; }

    /// <summary>Takes the text's local points to the world.</summary>
    public Matrix4x4 LocalToWorld { get; init; }
}
