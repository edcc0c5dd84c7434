/*
 * Follows an object template from JSON to live scene objects: Parse or a bundle load checks the
 * shape, and Instantiate builds the tree, looks up the assets it names and sets up the components.
 * A wrong shape is refused with InvalidDataException, while an unknown component, a missing asset
 * or a bad setting costs a warning and the rest is still built. The last tests load templates and
 * controllers through the world's Resources. A HeadlessHost comes first wherever objects are made
 * or resources loaded, and its log sink collects the warnings.
 */
using System.Numerics;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Assets.Templates;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Tests.Fixtures;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Templates;

public class ObjectTemplateTests
{
    /// <summary>
    /// Two names here lead nowhere on purpose: the animation "nap" is not in the bundle and
    /// "Hoverboard" is not a known component type.
    /// </summary>
    private const string CatTemplate = """
        {
          "name": "cat", "tag": "animal", "layer": 5,
          "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 1],
          "components": [
            { "type": "SpriteRenderer", "sprite": "cat", "sortingOrder": 4, "color": [1, 1, 1, 0.5], "material": "catMat" },
            { "type": "BoxCollider2D", "isTrigger": true, "size": [3, 1] },
            { "type": "Rigidbody2D", "bodyType": "Kinematic" },
            { "type": "SpriteFrameAnimator", "animations": ["walk", "nap"], "playOnStart": false }
          ],
          "children": [
            { "name": "tail", "active": false, "position": [0.5, 0, 0], "components": [ { "type": "Hoverboard" } ] }
          ]
        }
        """;

    /// <summary>
    /// The sprite and the template are both called "cat", so a lookup has to go by kind as well as
    /// by name.
    /// </summary>
    private static AssetBundle Bundle(TempFolder temp) => AssetBundle.Open(new TestBundle()
        .Asset("cat", "sprite", "cat.png", TestPng.Solid(10, 10, 1, 2, 3))
        .Asset("catMat", "material", settings: new { color = new[] { 0.5f, 0.5f, 0.5f, 1f } })
        .Asset("walk", "spriteAnimation", settings: new { frames = new[] { "cat", "cat" }, secondsPerFrame = 0.2f })
        .Asset("cat", "template", "cat.json", System.Text.Encoding.UTF8.GetBytes(CatTemplate))
        .WriteZip(temp["book"]));

    [Fact]
    public void An_instance_is_the_tree_with_its_components_settings()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var bundle = Bundle(temp);

        var cat = bundle.Load<ObjectTemplate>("cat")!.Instantiate();

        Assert.Equal(("cat", "animal", 5), (cat.Name, cat.Tag, cat.Layer));
        Assert.Equal(new Vector3(1, 2, 3), cat.Transform.LocalPosition);
        Assert.Equal(90f, cat.Transform.LocalEulerAngles.Z, 3);
        var renderer = cat.GetComponent<SpriteRenderer>()!;
        // Loading the sprite again gives the very object the renderer holds, so instances share
        // the bundle's assets and do not copy them.
        Assert.Same(bundle.Load<Sprite>("cat"), renderer.Sprite);
        Assert.Equal(4, renderer.SortingOrder);
        Assert.Equal(0.5f, renderer.Color.A);
        Assert.Equal("catMat", renderer.SharedMaterial.Name);
        // Material gives a copy belonging to this renderer, marked by its name, while
        // SharedMaterial keeps the name from the bundle.
        Assert.Equal("catMat (Instance)", renderer.Material.Name);
        Assert.Equal(new Vector2(3, 1), cat.GetComponent<BoxCollider2D>()!.Size);
        Assert.True(cat.GetComponent<Rigidbody2D>()!.IsKinematic);
        var animator = cat.GetComponent<SpriteFrameAnimator>()!;
        // The missing "nap" leaves a null in its place, so the positions of the other animations
        // still match the template.
        Assert.Equal([bundle.Load<SpriteFrameAnimation>("walk"), null], animator.Animations);
        Assert.False(animator.PlayOnStart);
        // The template names no start animation, yet the first in its list is reported, even with
        // playOnStart off.
        Assert.Equal("walk", animator.StartAnimation);
        // The tail is still built although its one component is unknown.
        var tail = Assert.Single(cat.Children);
        Assert.False(tail.ActiveSelf);
        // The whole list is compared, so a further warning would fail the test; the parent's
        // warning comes before the child's.
        Assert.Equal(
            [
                "Object template \"cat\": the spriteAnimation \"nap\" named by \"animations\" of SpriteFrameAnimator is not in its bundle.",
                "Object template \"cat\" names the unknown component type \"Hoverboard\"; it is left out.",
            ],
            host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void Each_instance_is_a_new_copy()
    {
        using var host = new HeadlessHost();
        using var temp = new TempFolder();
        var template = Bundle(temp).Load<ObjectTemplate>("cat")!;

        var first = template.Instantiate();
        // The argument becomes the new object's parent, so the second cat hangs below the first.
        var second = template.Instantiate(first);
        // Changed after both copies exist: the second keeps the template's 4, so the two share no
        // renderer.
        first.GetComponent<SpriteRenderer>()!.SortingOrder = 9;

        Assert.Equal(4, second.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Same(first, second.Parent);
    }

    /// <summary>
    /// A component that notes how much of the tree existed when it woke.
    /// </summary>
    private sealed class StanzaLike : Component
    {
        public int Lines { get; set; }

        /// <summary>
        /// Starts at -1, which no child count can equal, so an Awake that did not run is told apart
        /// from one that saw no children.
        /// </summary>
        public int ChildrenSeenAwake { get; private set; } = -1;

        protected override void Awake() => ChildrenSeenAwake = SceneObject.Children.Count;
    }

    [Fact]
    public void A_reader_type_registers_with_a_settings_reader_and_wakes_with_the_whole_tree()
    {
        using var host = new HeadlessHost();
        // The name used in JSON is given here and need not be the class name; the reader copies
        // the settings into the new component, with 1 as the default for "lines".
        host.World.Components.Register<StanzaLike>("StanzaObject", (s, settings) => s.Lines = settings.GetInt("lines", 1));
        var template = ObjectTemplate.Parse(
            "Prefabs/StanzaObject",
            """{ "name": "StanzaObject", "rect": { "pivot": [0, 0.5], "sizeDelta": [0, 60] }, "components": [ { "type": "StanzaObject", "lines": "two" } ], "children": [ { "name": "a", "rect": {} }, { "name": "b" } ] }""",
            null);

        var stanza = template.Instantiate();

        var component = stanza.GetComponent<StanzaLike>()!;
        // Both children were there when Awake ran, so components wake after the whole tree is
        // built and not as each object is made.
        Assert.Equal(2, component.ChildrenSeenAwake);
        // "two" is no whole number, so the reader's default of 1 is used and the warning below
        // names the setting.
        Assert.Equal(1, component.Lines);
        Assert.Equal(new Vector2(0, 0.5f), stanza.RectTransform!.Pivot);
        // An empty "rect" is enough to give "a" a RectTransform; "b" has no "rect" and gets none.
        Assert.NotNull(stanza.Children[0].RectTransform);
        Assert.Null(stanza.Children[1].RectTransform);
        Assert.Equal(["Object template \"Prefabs/StanzaObject\": the setting \"lines\" of StanzaObject is not a whole number; it is left at its default."], host.LogSink.At(LogLevel.Warning));
    }

    /// <summary>
    /// Parse itself refuses these, before any object exists. The messages are compared by their
    /// beginning, since the JSON error goes on with details after the bracket.
    /// </summary>
    [Theory]
    [InlineData("[]", "is not an object template: an object must be a JSON object")]
    [InlineData("""{ "components": [ { "sprite": "x" } ] }""", "is not an object template: a component of \"t\" has no \"type\"")]
    [InlineData("""{ "position": [1, 2] }""", "is not an object template: \"position\" of \"t\" needs three numbers")]
    [InlineData("""{ "children": 3 }""", "is not an object template: \"children\" of \"t\" is not a list")]
    [InlineData("{ oops", "is not valid JSON (")]
    public void A_template_of_the_wrong_shape_is_refused(string json, string reason)
    {
        var failure = Assert.Throws<InvalidDataException>(() => ObjectTemplate.Parse("t", json, null));
        Assert.StartsWith(reason, failure.Message);
    }

    [Fact]
    public void App_resources_are_loaded_by_path_and_kind()
    {
        using var host = new HeadlessHost();
        // Written into the folder the world reads its resources from, before the first Load.
        new TestBundle()
            .Asset("Prefabs/StanzaObject", "template", "Prefabs/StanzaObject.json", """{ "name": "StanzaObject", "rect": {} }"""u8.ToArray())
            .Asset("TextAnimations/textzoomcontroller", "animatorController", "TextAnimations/textzoomcontroller.json", """{ "defaultState": "a", "states": [ { "name": "a" } ] }"""u8.ToArray())
            .WriteFolder(host.World.Paths.ResourcesFolder);

        Assert.Equal("StanzaObject", host.World.Resources.Load<ObjectTemplate>("Prefabs/StanzaObject")!.Root.Name);
        Assert.Equal("a", host.World.Resources.Load<AnimatorController>("TextAnimations/textzoomcontroller")!.DefaultState);
        // The path exists but holds a template, so asking for a controller gives null, and the log
        // stays empty.
        Assert.Null(host.World.Resources.Load<AnimatorController>("Prefabs/StanzaObject"));
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void Missing_app_resources_give_one_warning_and_nothing()
    {
        using var host = new HeadlessHost();

        Assert.Null(host.World.Resources.Load<ObjectTemplate>("Prefabs/StanzaObject"));
        // A second Load with another path and kind also gives null but must not repeat the
        // warning, as the whole folder is missing.
        Assert.Null(host.World.Resources.Load<Sprite>("Shelf/cover"));

        Assert.Equal([$"The app's resources cannot be read: Asset bundle \"Resources\" was not found at {host.World.Paths.ResourcesFolder}."], host.LogSink.At(LogLevel.Warning));
    }
}
