/*
 * Builds small scenes in a headless host, writes them with SceneDump and reads the JSON back, so
 * the tests see what a consumer of the snapshot would. They cover the field names and their order,
 * the hierarchy with its transforms, and the window rectangles. Dump does the round trip for each
 * test, and Numbers and AssertRect unpack and compare the number arrays. Objects join the host's
 * world merely by being created, so the host must exist before the first SceneObject.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests;

public sealed class SceneDumpTests
{
    /// <summary>
    /// Without a fit of its own a test gets a 1280 x 720 window, which the canvas fills without
    /// bars. The document is not disposed, because the returned element reads from it.
    /// </summary>
    private static JsonElement Dump(HeadlessHost host, LetterboxFit? fit = null)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(host.World, fit ?? LetterboxFit.For(1280, 720), stream);
        return JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    private static float[] Numbers(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void The_snapshot_has_exactly_the_documented_fields_in_order()
    {
        using var host = new HeadlessHost(new SceneRegistry().Register("page", _ => new SceneObject("Graphic")));
        host.World.Scenes.LoadScene("page");
        // The 0.5 seconds expected below are the scene time after exactly these 31 steps, so the
        // two numbers change together.
        host.Step(31);

        var dump = Dump(host);

        Assert.Equal(["scene", "time", "objects"], dump.EnumerateObject().Select(p => p.Name));
        Assert.Equal("page", dump.GetProperty("scene").GetString());
        Assert.Equal(0.5f, dump.GetProperty("time").GetSingle(), 3);
        var graphic = Assert.Single(dump.GetProperty("objects").EnumerateArray());
        // The list is compared whole and in order, so adding, renaming or moving a field in the
        // snapshot has to be matched here.
        Assert.Equal(
            ["name", "parent", "active", "position", "scale", "rotation", "bounds", "color", "text", "components"],
            graphic.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Objects_come_in_hierarchy_order_with_world_placement_local_scale_and_parents()
    {
        using var host = new HeadlessHost();
        var page = new SceneObject("Page");
        page.Transform.LocalPosition = new Vector3(10, 20, 0);
        page.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var tree = new SceneObject("Tree", page);
        // Page's quarter turn carries the local offset (5, 0) to (0, 5), which puts Tree at (10,
        // 20) + (0, 5) = (10, 25) in the world. Its world rotation is 90 + 45 = 135 degrees, while
        // the scale is reported as set locally.
        tree.Transform.LocalPosition = new Vector3(5, 0, 0);
        tree.Transform.LocalScale = new Vector3(2, 3, 0);
        tree.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var hidden = new SceneObject("Hidden", page);
        // Leaf is never switched off itself, yet it must be reported as inactive because its
        // parent is. Inactive objects stay in the snapshot.
        new SceneObject("Leaf", hidden);
        hidden.SetActive(false);
        new SceneObject("Button", null, ui: true);

        var objects = Dump(host).GetProperty("objects").EnumerateArray().ToList();

        Assert.Equal(["Page", "Tree", "Hidden", "Leaf", "Button"], objects.Select(o => o.GetProperty("name").GetString()));
        Assert.Equal(JsonValueKind.Null, objects[0].GetProperty("parent").ValueKind);
        Assert.Equal(["Page", "Page", "Hidden"], objects[1..4].Select(o => o.GetProperty("parent").GetString()));
        Assert.Equal([true, true, false, false, true], objects.Select(o => o.GetProperty("active").GetBoolean()));

        var treePosition = Numbers(objects[1].GetProperty("position"));
        Assert.Equal(10, treePosition[0], 3);
        Assert.Equal(25, treePosition[1], 3);
        Assert.Equal([2f, 3f, 0f], Numbers(objects[1].GetProperty("scale")));
        Assert.Equal(135, Numbers(objects[1].GetProperty("rotation"))[2], 3);
        Assert.Equal(["Transform"], objects[1].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(["RectTransform"], objects[4].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
    }

    [Fact]
    public void Bounds_are_the_window_rectangles_objects_are_drawn_in_with_their_scale_and_null_for_objects_that_draw_nothing()
    {
        // A 1280 x 1024 window shows the 1280 x 720 canvas 152 pixels down; the camera shows 10.8 units in 720 pixels.
        using var host = new HeadlessHost();
        host.World.Input.SetScreenSize(1280, 720);
        // Pixels per world unit, about 66.67.
        const float unit = 720f / 10.8f;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 5.4f;

        var square = new Sprite("square", new Texture("square", 100, 100, new byte[100 * 100 * 4]));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3, 1, 0);
        ball.Transform.LocalScale = new Vector3(2, 1.5f, 0);
        ball.AddComponent<SpriteRenderer>().Sprite = square;
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<SpriteRenderer>().Sprite = square;
        hidden.SetActive(false);
        new SceneObject("Empty");

        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var arrow = new SceneObject("Arrow", canvas, ui: true);
        arrow.RectTransform!.SizeDelta = new Vector2(192, 108);
        arrow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        arrow.AddComponent<Image>();
        // The test needs this font at this path; the expected text size is measured with the same
        // font, not written as fixed numbers.
        var font = FontAsset.FromTrueType("MainFont", File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        var word = new SceneObject("Text_cat", canvas, ui: true);
        word.RectTransform!.SizeDelta = new Vector2(400, 100);
        word.RectTransform.AnchoredPosition = new Vector2(-300, 200);
        var text = word.AddComponent<WordText>();
        (text.Font, text.FontSize, text.Text) = (font, 50, "cat");
        // Blank has a font but no text, so it has nothing to draw and its bounds must be null.
        var blank = new SceneObject("Blank", canvas, ui: true).AddComponent<WordText>();
        blank.Font = font;

        // Looking objects up by name needs unique names in this scene, as ToDictionary throws on a
        // duplicate.
        var objects = Dump(host, LetterboxFit.For(1280, 1024)).GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("name").GetString()!, o => o.GetProperty("bounds"));

        // The 100 pixel square is one unit wide, so Ball covers 2 x 1.5 units around (3, 1). Its
        // left edge is at 3 - 1 = 2 and its top at 1 + 0.75 = 1.75, which gives the rectangle
        // (773.3, 395.3, 133.3, 100).
        AssertRect([640 + (2 * unit), 152 + 360 - (1.75f * unit), 2 * unit, 1.5f * unit], objects["Ball"]);
        // 192 x 108 reference units are 128 x 72 pixels, and 1.5 times that as scaled.
        float perReference = unit / 100f;
        // The scale of 1.5 cancels the 2/3 pixel per reference unit, so the size is again 192 x
        // 108, centred on the canvas centre (640, 512).
        AssertRect([640 - 96, 152 + 360 - 54, 192, 108], objects["Arrow"]);

        // The text's line box: its advances across, its ascent to descent up and down, from the rectangle's top left.
        float width = font.MeasureWidth("cat", 50) * perReference;
        float height = (font.GetAscent(50) - font.GetDescent(50)) * perReference;
        // The 400 x 100 rectangle centred at (-300, 200) has its top left at (-500, 250), which is
        // window point (306.7, 345.3). Width and height come from the text, not from the
        // rectangle.
        AssertRect([640 + ((-300 - 200) * perReference), 152 + 360 - ((200 + 50) * perReference), width, height], objects["Text_cat"]);
        foreach (var name in new[] { "Hidden", "Empty", "Canvas", "Blank", "Main Camera" })
        {
            Assert.True(objects[name].ValueKind == JsonValueKind.Null, name + " draws nothing");
        }
    }

    /// <summary>
    /// Compares left, top, width and height in window pixels, each to within 0.05 to absorb float
    /// rounding. Null bounds fail too, since Numbers cannot enumerate them.
    /// </summary>
    private static void AssertRect(float[] expected, JsonElement bounds)
    {
        var actual = Numbers(bounds);
        Assert.Equal(4, actual.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 0.05f, $"expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");
        }
    }
}
