using System.Text.Json;

namespace Pageweaver.Forge.Validation;

/// <summary>Checks an object template: readable JSON, and every sprite, material, font, clip and animation its components name present in the bundle.</summary>
internal static class TemplateChecker
{
    private static readonly (string Component, string Setting, string Kind)[] References =
    [
        ("SpriteRenderer", "sprite", "sprite"),
        ("SpriteRenderer", "material", "material"),
        ("Image", "sprite", "sprite"),
        ("WordText", "font", "font"),
        ("AudioSource", "clip", "audio"),
        ("Animator", "controller", "animatorController"),
        ("SpriteFrameAnimator", "animations", "spriteAnimation"),
    ];

    /// <summary>Adds the template's problems.</summary>
    public static void Check(BundleContents bundle, string template, List<ValidationProblem> problems)
    {
        var where = $"template \"{template}\"";
        if (bundle.Text(template, "template") is not { } text)
        {
            problems.Add(new(where, "its file is missing."));
            return;
        }
        try
        {
            using var json = JsonDocument.Parse(text);
            CheckNode(bundle, json.RootElement, where, problems);
        }
        catch (JsonException ex)
        {
            problems.Add(new(where, $"it is not valid JSON ({ex.Message})."));
        }
    }

    private static void CheckNode(BundleContents bundle, JsonElement node, string where, List<ValidationProblem> problems)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new(where, "an object of the template is not a JSON object."));
            return;
        }
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                var type = component.TryGetProperty("type", out var t) ? t.GetString() : null;
                foreach (var (_, setting, kind) in References.Where(r => r.Component == type))
                {
                    if (!component.TryGetProperty(setting, out var value))
                        continue;
                    var names = value.ValueKind == JsonValueKind.Array
                        ? value.EnumerateArray().Select(v => v.GetString() ?? "")
                        : [value.GetString() ?? ""];
                    foreach (var name in names.Where(name => !bundle.Has(name, kind)))
                        problems.Add(new(where, $"its {type} names the {kind} \"{name}\", which is missing."));
                }
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
                CheckNode(bundle, child, where, problems);
        }
    }
}
