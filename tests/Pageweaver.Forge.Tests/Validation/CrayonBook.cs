/*
 * Writes a complete bundle folder to disk, so that validation tests run on real files instead of
 * stubs. Make renders two catalogue drawings, writes a template and a sprite for each, then adds
 * the asset list, the font and a story document of one page. The paths in the asset list must
 * match the paths written here. The caller owns the returned folder and disposes it to remove the
 * files.
 */
using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Generation;

namespace Pageweaver.Forge.Tests.Validation;

/// <summary>A clean one-page book of red crayons (each 1 x 3.2, tappable) standing where the case puts them, on a meadow background.</summary>
internal static class CrayonBook
{
    /// <summary>The book's one story document.</summary>
    public const string Document = "crayons_en_l1.json";

    /// <summary>One crayon: its label, place, depth and turn in degrees.</summary>
    public sealed record Crayon(string Label, float X, float Y, float Z, float Rotation = 0, int Order = 0);

    /// <summary>Writes the book's bundle folder with <paramref name="crayons"/> after the background, in that order.</summary>
    public static TempFolder Make(params Crayon[] crayons)
    {
        var folder = new TempFolder();
        var assets = new JsonArray(
            new JsonObject { ["name"] = Document, ["kind"] = "text", ["file"] = "stories/crayons.json" },
            new JsonObject { ["name"] = "MainFont", ["kind"] = "font", ["file"] = "fonts/Andika-Regular.ttf" });
        // One key serves as the name of the drawing, the template, the sprite and their files, and
        // the graphics below use it as imageName, so all of these must change together.
        foreach (var art in new[] { "crayon_red", "meadow" })
        {
            // Single throws when the catalogue has no drawing of this key or more than one, so a
            // renamed drawing stops the set-up here.
            var drawing = ArtCatalogue.All().Single(d => d.Key == art);
            assets.Add(new JsonObject { ["name"] = art, ["kind"] = "template", ["file"] = $"templates/{art}.json" });
            assets.Add(new JsonObject { ["name"] = art, ["kind"] = "sprite", ["file"] = $"sprites/{art}.png", ["pivot"] = new JsonArray(0.5, 0.5), ["pixelsPerUnit"] = drawing.PixelsPerUnit });
            folder.Write($"templates/{art}.json", $$"""{ "name": "{{art}}", "components": [ { "type": "SpriteRenderer", "sprite": "{{art}}" } ] }""");
            folder.Write($"sprites/{art}.png", PngRenderer.Render(drawing));
        }
        // Written after the loop, which adds two entries for each drawing: 2 + 2 * 2 = 6 assets.
        folder.Write("bundle.json", new JsonObject { ["assets"] = assets }.ToJsonString());
        folder.Write("fonts/Andika-Regular.ttf", File.ReadAllBytes(SampleLibrary.DebianAndika));
        // The background takes index 0, so the first crayon is "graphic 1" in the validator's
        // messages.
        var graphics = new JsonArray(new JsonObject { ["label"] = "Background", ["imageName"] = "meadow", ["posZ"] = 1, ["scaleX"] = 1, ["scaleY"] = 1, ["destroyOnCollision"] = "NIL" });
        foreach (var crayon in crayons)
        {
            graphics.Add(new JsonObject
            {
                ["label"] = crayon.Label, ["imageName"] = "crayon_red", ["posX"] = crayon.X, ["posY"] = crayon.Y, ["posZ"] = crayon.Z,
                ["scaleX"] = 1, ["scaleY"] = 1, ["rotZ"] = crayon.Rotation, ["orderInLayer"] = crayon.Order, ["destroyOnCollision"] = "NIL",
            });
        }
        var page = new JsonObject
        {
            ["script"] = "EndPage",
            ["gameObjects"] = graphics,
            ["texts"] = new JsonArray(new JsonObject { ["text"] = "Red." }),
            ["timestamps"] = new JsonArray(new JsonObject { ["start"] = 0, ["end"] = 300 }),
        };
        folder.Write("stories/crayons.json", new JsonObject { ["pages"] = new JsonArray(page) }.ToJsonString());
        return folder;
    }
}
