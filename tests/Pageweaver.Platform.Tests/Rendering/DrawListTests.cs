/*
 * Exercises DrawListBuilder, which turns the scene of a world into a flat list of sprites, images
 * and text lines in painting order. Each test starts a HeadlessHost, fills the scene, calls Build
 * and reads the items back by source name, kind, corners or text origin. The host has to come
 * first: scene objects are made without naming a world, yet they are expected in the list built
 * from host.World. A builder hands out the same list object on each Build, so results that must be
 * compared need separate builders or values copied beforehand.
 */
using System.Numerics;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Four bytes for each of the 4 x 2 pixels. At the 2 pixels per unit used by Picture, a sprite
    /// of this texture measures 2 x 1 world units.
    /// </summary>
    private static readonly Texture Pixels = new("pixels", 4, 2, new byte[4 * 2 * 4]);

    private static SpriteRenderer Picture(string name, int order, float z, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, Pixels, pixelsPerUnit: 2f);
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void World_sprites_draw_by_sorting_order_then_farther_first_then_by_creation()
    {
        // Sorting order outranks depth: "below" comes first through its order of -1, whatever its
        // z. Among the three sprites of order 0, "far" goes first for its z of 1. "first" and
        // "second" tie on order and z, so creation decides, and the parent of "second" has no
        // effect. The disabled renderer yields no item.
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        Picture("top", 2, 0f);
        Picture("first", 0, 0f);
        Picture("far", 0, 1f);
        var group = new SceneObject("group");
        Picture("second", 0, 0f, group);
        Picture("below", -1, -5f);
        Picture("hidden", 9, 0f).Enabled = false;

        var items = new DrawListBuilder(host.World).Build().Items;

        Assert.Equal(["below", "far", "first", "second", "top"], items.Select(i => i.Source.Name));
    }

    [Fact]
    public void Canvases_draw_after_the_world_in_hierarchy_order_with_the_last_sibling_on_top()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());
        var back = TestScene.Canvas("Back");
        TestScene.Element("panel", back.SceneObject, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        var front = TestScene.Canvas("Front");
        var stanza = new SceneObject("stanza", front.SceneObject, ui: true);
        foreach (var text in new[] { "the", "cat", "sat" })
        {
            var word = new SceneObject("Text_" + text, stanza, ui: true).AddComponent<WordText>();
            word.Text = text;
            word.Font = font;
        }

        // Made last and given a high sorting order, this sprite still has to come first in the
        // list, as sorting order does not lift a world sprite above a canvas.
        Picture("sprite", 100, 0f);
        // Moving "the" behind its siblings makes hierarchy order differ from creation order, so
        // the expected cat, sat, the shows which of the two is used.
        stanza.FindChild("Text_the")!.SetAsLastSibling();

        var items = new DrawListBuilder(host.World).Build().Items;

        Assert.Equal(["sprite", "panel", "Text_cat", "Text_sat", "Text_the"], items.Select(i => i.Source.Name));
        Assert.Equal([DrawItemKind.Sprite, DrawItemKind.Image, DrawItemKind.Text, DrawItemKind.Text, DrawItemKind.Text], items.Select(i => i.Kind));
    }

    [Fact]
    public void A_sprite_quad_has_its_world_corners_uvs_and_clamped_tint()
    {
        using var host = new HeadlessHost();
        var renderer = Picture("cat", 0, 0f);
        // The 2 x 1 sprite is centred on (1, 1), so it spans x from 0 to 2 and y from 0.5 to 1.5.
        // The zero z scale flattens depth and must leave these corners alone.
        renderer.Transform.Position = new Vector3(1, 1, 0);
        renderer.Transform.LocalScale = new Vector3(1, 1, 0);
        renderer.Color = new Color(0.5f, 1f, 1f, 1f);
        renderer.Material.Color = new Color(237f / 255f, 243f / 255f, 0f, 249f);

        var item = Assert.Single(new DrawListBuilder(host.World).Build().Items);

        Assert.Equal(new Vector2(0, 0.5f), item.BottomLeft);
        Assert.Equal(new Vector2(2, 1.5f), item.TopRight);
        Assert.Equal(new Vector2(0, 1.5f), item.TopLeft);
        Assert.Equal(Vector2.Zero, item.UvTopLeft);
        Assert.Equal(Vector2.One, item.UvBottomRight);
        Assert.Same(Pixels, item.Texture);
        // The tint is the renderer's colour times the material's. Alpha would be 1 x 249 and is
        // limited to 1 in the item, while the material keeps its 249.
        Assert.Equal(0.5f * 237f / 255f, item.Color.R, 5);
        Assert.Equal(1f, item.Color.A);
        Assert.Equal(249f, renderer.Material.Color.A);
    }

    [Fact]
    public void A_text_line_starts_at_its_aligned_baseline()
    {
        using var host = new HeadlessHost();
        TestScene.MainCamera();
        var font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());
        var obj = TestScene.Element("Text_cat", TestScene.Canvas().SceneObject, Vector2.Zero, new Vector2(300, 100));
        var word = obj.AddComponent<WordText>();
        word.Text = "cat";
        word.Font = font;
        word.FontSize = 40f;
        word.Color = new Color(0, 0, 0, 1);

        // A fresh builder for each build keeps the two results apart, since the alignment changes
        // in between.
        var top = Assert.Single(new DrawListBuilder(host.World).Build().Items);
        word.Alignment = TextAlignment.Center;
        var centre = Assert.Single(new DrawListBuilder(host.World).Build().Items);

        Assert.Equal("cat", top.Text);
        Assert.Same(font, top.Font);
        // The origin is measured from the middle of the 300 x 100 box: the left edge is at -150,
        // and the baseline lies one ascent below the top edge at 50. Centred text starts half its
        // own width left of the middle instead.
        Assert.Equal(new Vector2(-150, 50 - font.GetAscent(40f)), top.LocalOrigin);
        Assert.Equal(-font.MeasureWidth("cat", 40f) / 2f, centre.LocalOrigin.X, 3);
        Assert.Equal(word.Transform.LocalToWorldMatrix, top.LocalToWorld);
    }

    [Fact]
    public void The_list_is_reused_from_frame_to_frame()
    {
        using var host = new HeadlessHost();
        var camera = TestScene.MainCamera();
        Picture("cat", 0, 0f);
        var builder = new DrawListBuilder(host.World);

        var first = builder.Build();
        // Copied before the second build, because first and second are one object and a later read
        // would compare the count with itself.
        int count = first.Items.Count;
        var second = builder.Build();

        Assert.Same(first, second);
        Assert.Equal(count, second.Items.Count);
        Assert.Equal(new DrawView(true, new Vector2(0, 0), 5f, camera.BackgroundColor), second.View);
    }
}
