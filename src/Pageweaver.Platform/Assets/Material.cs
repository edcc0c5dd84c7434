using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Assets;

/// <summary>A colour that tints what is drawn with it, and the name of the shader that draws it.</summary>
public sealed class Material : Asset
{
    /// <summary>The shader of plain sprites.</summary>
    public const string SpriteShader = "Sprites/Default";

    /// <summary>The suffix of a renderer's own copy of a material.</summary>
    public const string InstanceSuffix = " (Instance)";

    /// <summary>Makes a material.</summary>
    public Material(string name, Color color, string shaderName)
        : base(name)
    {
        Color = color;
        ShaderName = shaderName;
    }

    /// <summary>Makes a copy of <paramref name="source"/> with the same name, colour and shader.</summary>
    public Material(Material source)
        : this(source.Name, source.Color, source.ShaderName)
    {
    }

    /// <summary>The material sprite renderers start with: white, plain sprite shader. Read a renderer's own material to change one renderer.</summary>
    public static Material DefaultSprite { get; } = new("Sprites-Default", Color.White, SpriteShader);

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.Material;

    /// <summary>The tint; kept as stored, clamped only when drawn.</summary>
    public Color Color { get; set; }

    /// <summary>The shader's name; the renderer maps the names it knows to its shaders.</summary>
    public string ShaderName { get; set; }
}
