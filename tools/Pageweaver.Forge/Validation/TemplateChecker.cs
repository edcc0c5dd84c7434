/*
 * Walks an object template's node tree and records a problem for each asset name, read from a
 * fixed table of component settings, that the bundle lacks under the expected kind. Check loads
 * the template and hands its root to CheckNode, which calls itself for the children. Both only
 * append to the caller's list, so a list left unchanged means nothing was found.
 */
using System.Text.Json;
using Pageweaver.Platform.Assets.Templates;

namespace Pageweaver.Forge.Validation;

/// <summary>Checks an object template: readable by the engine, and every sprite, material, font, clip and animation its components name present in the bundle.</summary>
internal static class TemplateChecker
{
    /// <summary>
    /// A component type may have several rows, as SpriteRenderer has; a type without a row is
    /// passed over.
    /// </summary>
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
        if (bundle.Load<ObjectTemplate>(template) is not { } loaded)
        {
            problems.Add(new($"template \"{template}\"", "the engine cannot read it (see its message above)."));
            return;
        }
        CheckNode(bundle, loaded.Root, $"template \"{template}\"", problems);
    }

    private static void CheckNode(BundleContents bundle, TemplateNode node, string where, List<ValidationProblem> problems)
    {
        foreach (var component in node.Components)
        {
            foreach (var (_, setting, kind) in References.Where(r => r.Component == component.Type))
            {
                // A setting that is left out is no problem; only what is written gets looked up.
                if (!component.Settings.TryGetProperty(setting, out var value))
                    continue;
                // A single value becomes a list of one. A value that is no string is looked up by
                // its raw JSON text, so 42 is reported as the name "42".
                var names = value.ValueKind == JsonValueKind.Array
                    ? value.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText())
                    : [value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText()];
                foreach (var name in names.Where(name => !bundle.Has(name, kind)))
                    problems.Add(new(where, $"its {component.Type} names the {kind} \"{name}\", which is missing."));
            }
        }
        foreach (var child in node.Children)
            CheckNode(bundle, child, where, problems);
    }
}
