/*
 * Checks how the picture records of a page become scene objects: which template, sprite, material,
 * animations and physics parts each gets, and which scene manager it is tied to. Each test
 * describes a page with the FixtureBook helpers, adds the pictures and assets it needs, opens a
 * session and inspects the objects the loader made. A graphic's place in tinkerGraphicObjects is
 * its number, so several tests check that missing assets leave gaps and do not shift what follows.
 */
using System.Numerics;
using Pageweaver.Interaction;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Story;

public sealed class SceneGraphicsTests
{
    private static ReaderSession Open(FixtureBook book) => new(book);

    private static FixtureBook OnePage(params string[] graphics) => new(Document([Page(graphics: graphics)]));

    /// <summary>
    /// The match is case-sensitive, and an empty or absent field counts as a value other than NIL,
    /// so three of the four cases get a body.
    /// </summary>
    [Theory]
    [InlineData(", \"destroyOnCollision\": \"NIL\"", false)]
    [InlineData(", \"destroyOnCollision\": \"nil\"", true)]
    [InlineData(", \"destroyOnCollision\": \"\"", true)]
    [InlineData("", true)]
    public void Only_NIL_exactly_leaves_a_graphic_without_a_kinematic_body(string field, bool hasBody)
    {
        using var session = Open(OnePage(Graphic("Cat", "cat", extra: field)).Picture("cat"));

        var body = session.Object("Cat").GetComponent<Rigidbody2D>();
        Assert.Equal(hasBody, body is not null);
        Assert.True(body is null || body.IsKinematic);
    }

    [Fact]
    public void A_graphic_is_its_templates_copy_named_tagged_ordered_placed_and_given_its_behaviour_and_trigger_outline()
    {
        // The record and the template disagree on purpose: the template has scale 3 and sorting
        // order 1, the record 2 by 0.5 and order 7. The assertions below show that the record
        // wins.
        var record = Graphic("Kitty", "cat", x: 2, y: -1.5f, z: -2, extra: ", \"tag\": \"animal\", \"orderInLayer\": 7, \"rotZ\": 30, \"scaleX\": 2, \"scaleY\": 0.5");
        using var session = Open(OnePage(record).Picture("cat", templateExtra: ", \"scale\": [3, 3, 3]", rendererExtra: ", \"sortingOrder\": 1"));

        var cat = session.Object("Kitty");
        // Graphics stand at the root of the scene, unlike stanzas, which are children of the
        // canvas.
        Assert.Null(cat.Parent);
        Assert.Equal("animal", cat.Tag);
        var renderer = cat.GetComponent<SpriteRenderer>()!;
        Assert.Equal("cat", renderer.Sprite!.Name);
        Assert.Equal(7, renderer.SortingOrder);
        Assert.Equal(new Vector3(2, -1.5f, -2), cat.Transform.Position);
        // The record gives only x and y scales, and z ends as 0, not as the template's 3.
        Assert.Equal(new Vector3(2, 0.5f, 0), cat.Transform.LocalScale);
        Assert.Equal(30, cat.Transform.EulerAnglesDegrees.Z, 3);

        var graphic = cat.GetComponent<GTinkerGraphic>()!;
        // The behaviour holds the very record from the loaded story, not a copy, so a change to
        // one is seen through the other.
        Assert.Same(LoadAssetFromJSON.storyBookJson!.pages![0].gameObjects![0], graphic.dataTinkerGraphic);
        Assert.Same(session.SceneManager, graphic.sceneManager);
        Assert.Same(session.Object("Canvas").GetComponent<Canvas>(), graphic.myCanvas);
        // The image list stays null after loading; LoadAssetImages is what fills it.
        Assert.Null(graphic.sprite);
        Assert.Equal(GGameManager.yellow, graphic.highlightColor);

        var outline = cat.GetComponent<PolygonCollider2D>()!;
        Assert.True(outline.IsTrigger);
        Assert.NotEmpty(outline.Paths);
        Assert.Same(cat, session.Loader.tinkerGraphicObjects.Single());
    }

    [Fact]
    public void Graphics_keep_their_numbers_when_a_template_is_missing_and_equal_labels_stay_apart()
    {
        // Four records: a template the bundle lacks, two graphics with the same label, the second
        // of them with an empty template name, and an ordinary one. Each must still take up its
        // own number.
        using var session = Open(OnePage(Graphic("A", "nothing"), Graphic("Twin", "cat"), Graphic("Twin", ""), Graphic("Last", "cat")).Picture("cat"));

        var graphics = session.Loader.tinkerGraphicObjects;
        Assert.Equal(["A", "Twin", "Twin", "Last"], graphics.Select(g => g.Name));
        Assert.NotSame(graphics[1], graphics[2]);
        // The missing template still yields an object with a renderer, outline and behaviour, only
        // without a sprite, so code that looks up graphic 0 finds something to work on.
        Assert.Null(graphics[0].GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(graphics[0].GetComponent<PolygonCollider2D>());
        Assert.NotNull(graphics[0].GetComponent<GTinkerGraphic>());
        Assert.Equal("cat", graphics[3].GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Four graphics make 0 to 3 the valid numbers; 4 and -1 are the first outside.
        Assert.True(session.Loader.ValidateTinkerGraphicObject(3));
        Assert.False(session.Loader.ValidateTinkerGraphicObject(4));
        Assert.False(session.Loader.ValidateTinkerGraphicObject(-1));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_graphic_with_animations_gets_an_animator_that_starts_with_the_first_and_keeps_a_gap_for_a_missing_one()
    {
        // The record names three animations, of which cat_missing is never added to the bundle.
        // The other two are added in the opposite order, which shows that the record decides the
        // order.
        var book = OnePage(Graphic("Cat", "cat", extra: ", \"Animations\": [\"cat_sit\", \"cat_missing\", \"cat_walk\"]"), Graphic("Dog", "cat"))
            .Picture("cat")
            .Asset("cat_walk", "spriteAnimation", new { frames = new[] { "cat", "cat" }, secondsPerFrame = 0.2 })
            .Asset("cat_sit", "spriteAnimation", new { frames = new[] { "cat" } });
        using var session = Open(book);

        var animator = session.Object("Cat").GetComponent<SpriteFrameAnimator>()!;
        Assert.True(animator.Enabled);
        Assert.False(animator.PlayOnStart);
        Assert.Equal("cat_sit", animator.StartAnimation);
        // The null keeps index 1 occupied, so cat_walk stays at index 2; dropping the gap would
        // make a number taken from the record pick the wrong animation.
        Assert.Equal(["cat_sit", null, "cat_walk"], animator.Animations.Select(a => a?.Name));
        // The first animation is already current although PlayOnStart is false, so starting does
        // not depend on that flag.
        Assert.Equal("cat_sit", animator.CurrentAnimation!.Name);
        Assert.Null(session.Object("Dog").GetComponent<SpriteFrameAnimator>());
    }

    [Fact]
    public void A_renderer_gets_a_copy_of_the_bundles_material_named_like_its_own()
    {
        var book = OnePage(Graphic("Cat", "cat"), Graphic("Dog", "dog"))
            .Picture("cat", rendererExtra: ", \"material\": \"catMat\"")
            .Picture("dog")
            .Asset("catMat", "material", new { color = new[] { 1f, 0.5f, 0.25f, 1f } });
        using var session = Open(book);

        var material = session.Object("Cat").GetComponent<SpriteRenderer>()!.SharedMaterial;
        var bundleMaterial = Pageweaver.Shelf.ShelfManager.LoadedAssetBundle!.Load<Platform.Assets.Material>("catMat")!;
        // A separate instance with the same name and colour: changing the material on this
        // renderer leaves the bundle's own untouched.
        Assert.NotSame(bundleMaterial, material);
        Assert.Equal("catMat", material.Name);
        Assert.Equal(bundleMaterial.Color, material.Color);
        // The dog's picture names no material, so its renderer has its own instance of the default
        // sprite material, recognisable by the suffix.
        Assert.Equal("Sprites-Default (Instance)", session.Object("Dog").GetComponent<SpriteRenderer>()!.SharedMaterial.Name);
    }

    [Fact]
    public void A_page_without_graphics_records_is_reported()
    {
        using var session = Open(new FixtureBook(Document(["{\"script\": \"GSManager\", \"gameObjects\": null}"])));

        // The comparison is exact, so the order counts as well: graphics, triggers, then
        // timestamps. The three messages together show that loading goes on after each missing
        // part.
        Assert.Equal(["GameObjects reference is null on page: 0", "Page triggers object is null, not loading any triggers", "Page Timestamps object is null while trying to load audio for TextObjects"], session.Errors);
        Assert.Empty(session.Loader.tinkerGraphicObjects);
    }

    [Fact]
    public void Image_lists_are_filled_from_numbered_sprites_after_the_first_index()
    {
        using var session = Open(OnePage(Graphic("Cat", "cat")).Picture("cat").Picture("cat-1").Picture("cat-3"));
        var graphic = session.Object("Cat").GetComponent<GTinkerGraphic>()!;

        // Indexes 0 to 2, both included, give three slots, and each sprite's number is one above
        // its index: cat-1, cat-2, cat-3. The bundle has no cat-2, so that slot stays null. The
        // last three arguments become the graphic's position.
        LoadAssetFromJSON.LoadAssetImages(graphic, "cat", 0, 2, 1, 2, 3);

        Assert.Equal(["cat-1", null, "cat-3"], graphic.sprite!.Select(s => s?.Name));
        Assert.Equal(new Vector3(1, 2, 3), graphic.Transform.Position);

        // The last index lies below the first, which gives 1 - 2 + 1 = 0 slots: an empty list, not
        // null and not an exception.
        LoadAssetFromJSON.LoadAssetImages(graphic, "cat", 2, 1, 0, 0, 0);
        Assert.Empty(graphic.sprite!);
    }

    [Fact]
    public void Leaving_a_page_destroys_its_graphics()
    {
        using var session = Open(new FixtureBook(Document([Page(graphics: [Graphic("Cat", "cat")]), Page()])).Picture("cat"));
        var cat = session.Object("Cat");

        session.Loader.LoadNextPage();

        Assert.False(cat.IsAlive());
        Assert.Empty(session.Loader.tinkerGraphicObjects);
    }

    [Fact]
    public void Every_graphic_of_a_page_gets_that_pages_scene_manager_and_none_on_a_page_without_one()
    {
        var graphics = new[] { Graphic("Cat", "cat"), Graphic("Dog", "cat"), Graphic("Bird", "") };
        // The third page names a script that does not exist, so no scene manager is made for it.
        using var session = Open(new FixtureBook(Document([Page(graphics: graphics), Page(graphics: graphics), Page("NoSuchScript", graphics: graphics)])).Picture("cat"));
        var first = session.SceneManager;

        var managers = new List<GSManager?[]>();
        for (var page = 0; page < 3; page++)
        {
            // Collected before the turn, because turning the page destroys these graphics and
            // empties the loader's list.
            managers.Add([.. session.Loader.tinkerGraphicObjects.Select(g => g.GetComponent<GTinkerGraphic>()!.sceneManager)]);
            session.Loader.LoadNextPage();
        }

        // Without this check the comparison below would also pass if both sides were null.
        Assert.NotNull(first);
        Assert.All(managers[0], m => Assert.Same(first, m));

        // The first manager died with its page, so a graphic on page 1 still pointing to it would
        // hold a dead object.
        Assert.False(first.IsAlive());
        Assert.NotNull(managers[1][0]);
        Assert.NotSame(first, managers[1][0]);
        Assert.Equal("SceneManager1", managers[1][0]!.SceneObject.Name);
        Assert.All(managers[1], m => Assert.Same(managers[1][0], m));
        // With no manager of its own, page 2 must leave the field null and not hand on the one
        // from page 1.
        Assert.All(managers[2], Assert.Null);
    }
}
