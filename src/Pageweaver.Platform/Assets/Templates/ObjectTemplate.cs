/*
 * Turns a JSON text into a tree of TemplateNode records and builds scene objects from that tree as
 * often as asked. Parse runs ParseNode down the tree and rejects wrong shapes at once, while each
 * component's settings stay raw JSON, read only when Instantiate adds that component. Instantiate
 * holds the world's lifecycle, has Build create the objects parent first, then releases the hold
 * with the new root. Building only reads the parsed tree, so one template serves many copies.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Assets.Bundles;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>
/// A scene object tree with its components' settings, read from JSON. Each instantiation builds a
/// new copy; its components wake once the whole copy exists. Component types are found by name in
/// the world's <see cref="ComponentRegistry"/>, and asset names in the bundle the template came from.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    private ObjectTemplate(string name, TemplateNode root, AssetBundle? source)
        : base(name)
    {
        Root = root;
        Source = source;
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.ObjectTemplate;

    /// <summary>The root object of the tree.</summary>
    public TemplateNode Root { get; }

    /// <summary>The bundle (or resources) the template's asset names are looked up in, or null.</summary>
    public AssetBundle? Source { get; }

    /// <summary>Reads a template; JSON of another shape raises an <see cref="InvalidDataException"/> whose message completes "its file ...".</summary>
    public static ObjectTemplate Parse(string name, string json, AssetBundle? source)
    {
        try
        {
            // The components keep their JSON elements for the template's whole life, which works
            // because JsonElement.Parse returns an element with no JsonDocument to dispose.
            // InvalidDataExceptions from ParseNode pass through unchanged; only syntax errors are
            // wrapped below.
            return new ObjectTemplate(name, ParseNode(JsonElement.Parse(json), name), source);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"is not valid JSON ({ex.Message})", ex);
        }
    }

    /// <summary>Builds a new copy of the tree under <paramref name="parent"/> (or at the root) in the current world.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var world = World.Current;
        SceneObject? root = null;
        // Taken before the first object exists and paired with the Release in the finally block,
        // so an exception from Build cannot leave the world held.
        world.Lifecycle.Hold();
        try
        {
            root = Build(world, Root, parent);
        }
        finally
        {
            // If Build threw, root is still null and the hold ends with an empty list.
            world.Lifecycle.Release(root is null ? [] : [root]);
        }

        return root;
    }

    private SceneObject Build(World world, TemplateNode node, SceneObject? parent)
    {
        // The presence of "rect" decides the kind of object, not its contents: even an empty
        // "rect" object makes a user-interface object.
        var obj = new SceneObject(node.Name, parent, ui: node.Rect is not null) { Tag = node.Tag, Layer = node.Layer };
        var transform = obj.Transform;
        transform.LocalPosition = node.Position;
        transform.LocalEulerAngles = node.Rotation;
        transform.LocalScale = node.Scale;
        if (node.Rect is { } rect && obj.RectTransform is { } rectTransform)
        {
            rectTransform.AnchorMin = rect.AnchorMin;
            rectTransform.AnchorMax = rect.AnchorMax;
            rectTransform.Pivot = rect.Pivot;
            rectTransform.SizeDelta = rect.SizeDelta;
            // Set after LocalPosition, so that it has the last word on x and y; when the template
            // gives none, nothing is written here, not even zero.
            if (rect.AnchoredPosition is { } anchored)
            {
                rectTransform.AnchoredPosition = anchored;
            }
        }

        foreach (var component in node.Components)
        {
            // Caught per component, so one failure costs neither the later components nor the
            // children. The registry adds a component before reading its settings, so one whose
            // reader throws stays on the object, partly set.
            try
            {
                world.Components.Add(obj, new ComponentSettings(component.Settings, Name, component.Type, Source));
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        foreach (var child in node.Children)
        {
            Build(world, child, obj);
        }

        // Done once the components and children are attached. Only false is written; an active
        // node relies on new objects starting active.
        if (!node.Active)
        {
            obj.SetActive(false);
        }

        return obj;
    }

    /// <summary>
    /// The fallback name differs by depth: in a template called "Coin", a root without "name"
    /// becomes "Coin", and a nameless child becomes "GameObject".
    /// </summary>
    private static TemplateNode ParseNode(JsonElement element, string fallbackName)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("is not an object template: an object must be a JSON object");
        }

        string name = OptionalString(element, "name", fallbackName);
        var components = new List<TemplateComponent>();
        foreach (var component in Items(element, "components", name))
        {
            // Only the presence of a type name is checked here. Whether it is registered shows at
            // instantiation, where the registry logs an unknown name and skips it.
            if (component.ValueKind != JsonValueKind.Object || !JsonValues.TryGetProperty(component, "type", out var type) || !JsonValues.TryString(type, out var typeName))
            {
                throw new InvalidDataException($"is not an object template: a component of \"{name}\" has no \"type\"");
            }

            components.Add(new TemplateComponent(typeName, component));
        }

        // Children are parsed into a list right away, so a malformed descendant fails Parse rather
        // than a later Instantiate.
        return new TemplateNode
        {
            Name = name,
            Tag = OptionalString(element, "tag", "Untagged"),
            Layer = Optional(element, "layer", name, 0, JsonValues.TryInt, "a whole number"),
            Active = Optional(element, "active", name, true, JsonValues.TryBool, "true or false"),
            Position = Optional(element, "position", name, Vector3.Zero, JsonValues.TryVector3, "three numbers"),
            Rotation = Optional(element, "rotation", name, Vector3.Zero, JsonValues.TryVector3, "three numbers"),
            Scale = Optional(element, "scale", name, Vector3.One, JsonValues.TryVector3, "three numbers"),
            Rect = JsonValues.TryGetProperty(element, "rect", out var rect) ? ParseRect(rect, name) : null,
            Components = components,
            Children = Items(element, "children", name).Select(child => ParseNode(child, "GameObject")).ToList(),
        };
    }

    private static TemplateRect ParseRect(JsonElement rect, string name)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // An empty "rect" gives anchors and pivot at (0.5, 0.5) and a size of 100 x 100.
        // "anchoredPosition" is tested for presence first, so that an absent one stays null
        // instead of becoming zero.
        return new TemplateRect(
            Optional(rect, "anchorMin", name, centre, JsonValues.TryVector2, "two numbers"),
            Optional(rect, "anchorMax", name, centre, JsonValues.TryVector2, "two numbers"),
            Optional(rect, "pivot", name, centre, JsonValues.TryVector2, "two numbers"),
            Optional(rect, "sizeDelta", name, new Vector2(100, 100), JsonValues.TryVector2, "two numbers"),
            JsonValues.TryGetProperty(rect, "anchoredPosition", out _) ? Optional(rect, "anchoredPosition", name, Vector2.Zero, JsonValues.TryVector2, "two numbers") : null);
    }

    /// <summary>
    /// An absent key counts as an empty list, but a value of another kind throws.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement element, string key, string name)
    {
        if (!JsonValues.TryGetProperty(element, key, out var list))
        {
            return [];
        }

        return list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().ToList()
            : throw new InvalidDataException($"is not an object template: \"{key}\" of \"{name}\" is not a list");
    }

    /// <summary>
    /// More lenient than Optional: a value that TryString refuses gives the fallback without an
    /// error.
    /// </summary>
    private static string OptionalString(JsonElement element, string key, string fallback) =>
        JsonValues.TryGetProperty(element, key, out var value) && JsonValues.TryString(value, out var text) ? text : fallback;

    /// <summary>
    /// The fallback covers absent keys only. A "layer" that TryInt refuses on "Coin" throws with
    /// the ending: "layer" of "Coin" needs a whole number.
    /// </summary>
    private static T Optional<T>(JsonElement element, string key, string name, T fallback, JsonTryRead<T> read, string what)
    {
        if (!JsonValues.TryGetProperty(element, key, out var value))
        {
            return fallback;
        }

        return read(value, out var result) ? result : throw new InvalidDataException($"is not an object template: \"{key}\" of \"{name}\" needs {what}");
    }
}
