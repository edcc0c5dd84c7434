using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Commands;
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.Validation;

namespace Pageweaver.Forge.Tests.Validation;

public class ButtonCoverTests
{
    private const string Document = "crayons_en_l1.json";

    /// <summary>A clean one-page book whose one tappable picture, a 1 x 3.2 crayon, stands where the case puts it, on a meadow background.</summary>
    private static TempFolder CrayonBook(float x, float y, float rotation = 0)
    {
        var folder = new TempFolder();
        var assets = new JsonArray(
            new JsonObject { ["name"] = Document, ["kind"] = "text", ["file"] = "stories/crayons.json" },
            new JsonObject { ["name"] = "MainFont", ["kind"] = "font", ["file"] = "fonts/Andika-Regular.ttf" });
        foreach (var art in new[] { "crayon_red", "meadow" })
        {
            var drawing = ArtCatalogue.All().Single(d => d.Key == art);
            assets.Add(new JsonObject { ["name"] = art, ["kind"] = "template", ["file"] = $"templates/{art}.json" });
            assets.Add(new JsonObject { ["name"] = art, ["kind"] = "sprite", ["file"] = $"sprites/{art}.png", ["pivot"] = new JsonArray(0.5, 0.5), ["pixelsPerUnit"] = drawing.PixelsPerUnit });
            folder.Write($"templates/{art}.json", $$"""{ "name": "{{art}}", "components": [ { "type": "SpriteRenderer", "sprite": "{{art}}" } ] }""");
            folder.Write($"sprites/{art}.png", PngRenderer.Render(drawing));
        }
        folder.Write("bundle.json", new JsonObject { ["assets"] = assets }.ToJsonString());
        folder.Write("fonts/Andika-Regular.ttf", File.ReadAllBytes(SampleLibrary.DebianAndika));
        var page = new JsonObject
        {
            ["script"] = "EndPage",
            ["gameObjects"] = new JsonArray(
                new JsonObject { ["label"] = "Background", ["imageName"] = "meadow", ["posZ"] = 1, ["scaleX"] = 1, ["scaleY"] = 1, ["destroyOnCollision"] = "NIL" },
                new JsonObject { ["label"] = "RedCrayon", ["imageName"] = "crayon_red", ["posX"] = x, ["posY"] = y, ["posZ"] = 0.8, ["scaleX"] = 1, ["scaleY"] = 1, ["rotZ"] = rotation, ["destroyOnCollision"] = "NIL" }),
            ["texts"] = new JsonArray(new JsonObject { ["text"] = "Red." }),
            ["timestamps"] = new JsonArray(new JsonObject { ["start"] = 0, ["end"] = 300 }),
        };
        folder.Write("stories/crayons.json", new JsonObject { ["pages"] = new JsonArray(page) }.ToJsonString());
        return folder;
    }

    // The left arrow covers x -9.24 to -7.96 and y -0.64 to 0.64, the right arrow the same on the right, the home button
    // x -9.34 to -8.06 and y 3.86 to 5.14. The crayon is 1 wide and 3.2 tall.
    public static TheoryData<float, float, float, string?> Places() => new()
    {
        { -8.6f, 1.2f, 0, "Button_Page_Left_Arrow" },
        { 8.6f, -1.0f, 0, "Button_Page_Right_Arrow" },
        { -8.7f, 4.0f, 0, "Button_Home" },
        { -7.3f, 1.2f, 0, null },
        { -8.6f, 2.5f, 0, null },
        // Lying on its side the crayon reaches from x -9.1 to -5.9, half of its length past the arrow's right edge.
        { -7.5f, 0f, 90, "Button_Page_Left_Arrow" },
        // Only the tip of the crayon's point reaches under the arrow: a small share, no warning.
        { -6.5f, 0f, 90, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_picture_under_a_page_button_is_warned_of_and_one_clear_of_them_is_not(float x, float y, float rotation, string? button)
    {
        using var folder = CrayonBook(x, y, rotation);
        using var bundle = BundleContents.Open(folder.Path);

        var problems = BundleValidator.Validate(bundle);

        var warnings = problems.Where(p => p.Warning).ToList();
        Assert.DoesNotContain(problems, p => !p.Warning);
        if (button is null)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Equal($"{Document} page 0, graphic 1 \"RedCrayon\"", warning.Where);
        Assert.Matches($"^the button \"{button}\" covers [0-9]+% of it, and a press there reaches the button, not the picture\\.$", warning.Message);
        Assert.StartsWith($"{warning.Where}: warning: ", warning.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_share_is_of_the_visible_pixels_and_warnings_alone_let_the_command_exit_with_0()
    {
        // The crayon's whole width (x -9.1 to -8.1) lies in the arrow's column, over 1.28 of its 3.2 height: 40% of its
        // rectangle, and more of its visible pixels, since its pointed tip leaves the top of the rectangle half empty.
        using var folder = CrayonBook(-8.6f, 0f);
        using var bundle = BundleContents.Open(folder.Path);

        var warning = Assert.Single(BundleValidator.Validate(bundle));

        var share = int.Parse(System.Text.RegularExpressions.Regex.Match(warning.Message, "covers ([0-9]+)%").Groups[1].Value);
        Assert.InRange(share, 41, 55);
        Assert.Equal(0, ValidateCommand.Create().Parse([folder.Path]).Invoke());
    }
}
