using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pageweaver.Forge.Packing;

/// <summary>Writes the object templates of a bundle: scene object trees with their components' settings.</summary>
internal static class TemplateWriter
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The material every picture's renderer names: white, drawn with the plain sprite shader.</summary>
    public const string SpriteMaterial = "Sprites-Default";

    /// <summary>An object template: one scene object of the picture's name showing the sprite of the same name with the sprite material.</summary>
    public static byte[] SpriteObject(string name) => Bytes(new JsonObject
    {
        ["name"] = name,
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "SpriteRenderer",
            ["sprite"] = name,
            ["material"] = SpriteMaterial,
        }),
    });

    private static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");
}
