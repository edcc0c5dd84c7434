/*
 * Fills a ComponentRegistry with the engine's component types, pairing each template name with a
 * callback that copies values from a ComponentSettings onto the component. Most callbacks pass the
 * component's current value as the fallback, so a default is defined once, on the component
 * itself. ReadGraphic and ReadCollider hold the settings that several types share. ReadEnum and
 * ReadPaths do their own parsing and log a warning about malformed input, keeping what they can.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Physics2D;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Platform.Assets.Templates;

/// <summary>The engine's own component types as object templates name them, with the settings each reads (docs/bundle-format.md lists them).</summary>
internal static class BuiltInComponents
{
    /// <summary>
    /// The quoted names are what templates refer to, so changing one breaks the templates that use
    /// it, while a class can be renamed freely. SpriteFrameAnimator gets its settings in a single
    /// Initialize call; without "startAnimation" the first name in "animations" is used, so
    /// ["walk", "idle"] starts with "walk".
    /// </summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry
            .Register<Camera>("Camera", (c, s) =>
            {
                c.OrthographicSize = s.GetFloat("orthographicSize", c.OrthographicSize);
                c.BackgroundColor = s.GetColor("backgroundColor", c.BackgroundColor);
            })
            .Register<SpriteRenderer>("SpriteRenderer", (r, s) =>
            {
                // Assigned even when the template gives no sprite, unlike the material below.
                r.Sprite = s.GetAsset<Sprite>("sprite");
                r.SortingOrder = s.GetInt("sortingOrder", r.SortingOrder);
                r.Color = s.GetColor("color", r.Color);
                // The material is replaced only when the setting yields one; otherwise the
                // renderer keeps the material it already has.
                if (s.GetAsset<Material>("material") is { } material)
                {
                    r.SharedMaterial = material;
                }
            })
            .Register<Canvas>("Canvas", (c, s) => c.PlaneDistance = s.GetFloat("planeDistance", c.PlaneDistance))
            .Register<Image>("Image", (i, s) =>
            {
                i.Sprite = s.GetAsset<Sprite>("sprite");
                ReadGraphic(i, s);
            })
            .Register<Button>("Button", (b, s) => b.Interactable = s.GetBool("interactable", b.Interactable))
            .Register<WordText>("WordText", (t, s) =>
            {
                ReadGraphic(t, s);
                t.Text = s.GetString("text", t.Text);
                t.Font = s.GetAsset<FontAsset>("font");
                t.FontSize = s.GetFloat("fontSize", t.FontSize);
                t.Alignment = ReadEnum(s, "alignment", t.Alignment);
            })
            .Register<ContentSizeFitter>("ContentSizeFitter", (f, s) =>
            {
                f.HorizontalFit = ReadEnum(s, "horizontalFit", f.HorizontalFit);
                f.VerticalFit = ReadEnum(s, "verticalFit", f.VerticalFit);
            })
            .Register<VerticalLayoutGroup>("VerticalLayoutGroup", (g, s) =>
            {
                // There is no check that the setting is present, so the padding is always
                // replaced, and the indexing relies on GetNumbers returning at least four numbers.
                // Their order is that of the RectPadding constructor.
                var padding = s.GetNumbers("padding", 4);
                g.Padding = new RectPadding(padding[0], padding[1], padding[2], padding[3]);
                g.Spacing = s.GetFloat("spacing", g.Spacing);
                g.ChildControlWidth = s.GetBool("childControlWidth", g.ChildControlWidth);
                g.ChildControlHeight = s.GetBool("childControlHeight", g.ChildControlHeight);
                g.ChildForceExpandWidth = s.GetBool("childForceExpandWidth", g.ChildForceExpandWidth);
                g.ChildForceExpandHeight = s.GetBool("childForceExpandHeight", g.ChildForceExpandHeight);
            })
            .Register<BoxCollider2D>("BoxCollider2D", (b, s) =>
            {
                ReadCollider(b, s);
                // Without the setting the Size setter is not called at all, instead of being
                // handed its own value back.
                if (s.Has("size"))
                {
                    b.Size = s.GetVector2("size", b.Size);
                }
            })
            .Register<PolygonCollider2D>("PolygonCollider2D", (c, s) =>
            {
                ReadCollider(c, s);
                // ReadPaths fetches the property directly and would throw if it were absent, so
                // this check has to come first.
                if (s.Has("paths"))
                {
                    c.SetPaths(ReadPaths(s));
                }
            })
            .Register<Rigidbody2D>("Rigidbody2D", (b, s) => b.BodyType = ReadEnum(s, "bodyType", b.BodyType))
            .Register<AudioSource>("AudioSource", (a, s) =>
            {
                a.Clip = s.GetAsset<AudioClip>("clip");
                a.Volume = s.GetFloat("volume", a.Volume);
                a.Loop = s.GetBool("loop", a.Loop);
            })
            .Register<Animator>("Animator", (a, s) =>
            {
                a.Controller = s.GetAsset<AnimatorController>("controller");
                a.Speed = s.GetFloat("speed", a.Speed);
            })
            .Register<SpriteFrameAnimator>("SpriteFrameAnimator", (a, s) => a.Initialize(
                s.GetAssets<SpriteFrameAnimation>("animations"),
                s.GetBool("playOnStart", a.PlayOnStart),
                s.Has("startAnimation") ? s.GetString("startAnimation") : s.GetStrings("animations").FirstOrDefault()));
    }

    /// <summary>
    /// Shared by Image and WordText, so a setting added here becomes available to both.
    /// </summary>
    private static void ReadGraphic(Graphic g, ComponentSettings s)
    {
        g.Color = s.GetColor("color", g.Color);
        g.RaycastTarget = s.GetBool("raycastTarget", g.RaycastTarget);
    }

    /// <summary>
    /// Shared by the box and polygon colliders; each reads its own shape afterwards.
    /// </summary>
    private static void ReadCollider(Collider2D c, ComponentSettings s)
    {
        c.IsTrigger = s.GetBool("isTrigger", c.IsTrigger);
        c.Offset = s.GetVector2("offset", c.Offset);
    }

    /// <summary>
    /// Requires that "paths" is present. Bad content never throws here: it clears a flag, and a
    /// single warning covers the whole setting however many entries are wrong.
    /// </summary>
    private static List<Vector2[]> ReadPaths(ComponentSettings s)
    {
        var paths = new List<Vector2[]>();
        var value = s.Element.GetProperty("paths");
        bool wellFormed = value.ValueKind == JsonValueKind.Array;
        // A value that is not an array is treated as an empty list, so the loop is skipped and the
        // warning below still runs.
        foreach (var path in wellFormed ? value.EnumerateArray().ToList() : [])
        {
            // A point that cannot be read becomes a null entry instead of vanishing, so the check
            // below can notice it before it is dropped.
            var points = path.ValueKind == JsonValueKind.Array
                ? path.EnumerateArray().Select(p => JsonValues.TryVector2(p, out var v) ? v : (Vector2?)null).ToList()
                : [];
            // Once false, the flag stays false for all later paths. For example, [[0,0], [1,0],
            // "x", [0,1]] triggers the warning, and its three readable points are kept as a path.
            wellFormed &= points.Count >= 3 && points.All(p => p.HasValue);
            paths.Add(points.Where(p => p.HasValue).Select(p => p!.Value).ToArray());
        }

        // An empty array passes the checks above, so the count is tested as well.
        if (!wellFormed || paths.Count == 0)
        {
            Log.Warning("Object template \"{0}\": the setting \"paths\" of {1} needs lists of three or more [x, y] points; what does not fit is left out.", s.TemplateName, s.ComponentType);
        }

        return paths;
    }

    /// <summary>
    /// Reads an enum setting by member name, ignoring case. A missing setting returns the fallback
    /// silently, while an unknown word returns it with a warning that lists the accepted names.
    /// </summary>
    private static T ReadEnum<T>(ComponentSettings s, string key, T fallback) where T : struct, Enum
    {
        if (!s.Has(key))
        {
            return fallback;
        }

        var word = s.GetString(key);
        // Enum.TryParse also accepts digits, so two more checks follow: IsDefined rejects a number
        // no member has, and the int test rejects even a number that matches a member. Templates
        // therefore have to use names, and renumbering an enum does not alter their meaning.
        if (Enum.TryParse<T>(word, ignoreCase: true, out var value) && Enum.IsDefined(value) && !int.TryParse(word, out _))
        {
            return value;
        }

        Log.Warning("Object template \"{0}\": the setting \"{1}\" of {2} is not one of {3}; it is left at its default.", s.TemplateName, key, s.ComponentType, string.Join(", ", Enum.GetNames<T>()));
        return fallback;
    }
}
