using System.Text.Json;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Json;
using Pageweaver.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Validation;

/// <summary>
/// Checks every story document of a bundle against the bundle as the reader will use it: the assets the
/// documents and templates name, the numbers that address graphics, words and pages, the trigger parameters,
/// the word timings, and the words with characters that no font of the reader draws.
/// </summary>
internal static class BundleValidator
{
    /// <summary>Every problem of the bundle, in document and page order; empty when the bundle is clean.</summary>
    public static IReadOnlyList<ValidationProblem> Validate(BundleContents bundle)
    {
        var problems = new List<ValidationProblem>();
        if (!bundle.Has(LoadAssetFromJSON.MainFontName, "font"))
            problems.Add(new(bundle.Name, $"the font \"{LoadAssetFromJSON.MainFontName}\" is missing."));
        var documents = bundle.Assets.Where(a => a.Kind == "text" && a.Name.EndsWith(".json", StringComparison.Ordinal))
            .Select(a => a.Name).Order(StringComparer.Ordinal).ToList();
        if (documents.Count == 0)
            problems.Add(new(bundle.Name, "no story document (a text asset named *.json)."));
        var templates = new SortedSet<string>(StringComparer.Ordinal);
        var animations = new SortedSet<string>(StringComparer.Ordinal);
        var font = bundle.Has(LoadAssetFromJSON.MainFontName, "font") ? bundle.Load<FontAsset>(LoadAssetFromJSON.MainFontName) : null;
        foreach (var document in documents)
            CheckDocument(bundle, document, problems, templates, animations, font);
        foreach (var template in templates)
            TemplateChecker.Check(bundle, template, problems);
        foreach (var animation in animations)
            CheckAnimation(bundle, animation, problems);
        CheckLoading(bundle, problems);
        return problems;
    }

    private static void CheckDocument(BundleContents bundle, string document, List<ValidationProblem> problems,
        SortedSet<string> templates, SortedSet<string> animations, FontAsset? font)
    {
        StoryBookJson? story;
        try
        {
            story = RecordReader.FromJson<StoryBookJson>(bundle.Text(document) ?? "");
        }
        catch (RecordFormatException ex)
        {
            problems.Add(new(document, $"not a readable story document: {ex.Message}"));
            return;
        }
        if (story?.pages is not { Length: > 0 } pages)
        {
            problems.Add(new(document, "the document has no pages."));
            return;
        }
        for (var p = 0; p < pages.Length; p++)
            new PageChecker(bundle, document, p, pages, problems, templates, animations, font).Check();
    }

    /// <summary>Loads every asset as the reader would, so files the engine refuses (not a PNG, a broken font) are reported with its own words.</summary>
    private static void CheckLoading(BundleContents bundle, List<ValidationProblem> problems)
    {
        foreach (var (name, kind) in bundle.Assets.ToList())
        {
            _ = kind switch
            {
                "sprite" => bundle.Load<Sprite>(name) as Asset,
                "audio" => bundle.Load<AudioClip>(name),
                "font" => bundle.Load<FontAsset>(name),
                "material" => bundle.Load<Material>(name),
                _ => null,
            };
        }
        problems.AddRange(bundle.EngineMessages.Distinct().Select(message => new ValidationProblem(bundle.Name, message)));
    }

    private static void CheckAnimation(BundleContents bundle, string animation, List<ValidationProblem> problems)
    {
        if (bundle.Entry(animation, "spriteAnimation") is not { } entry)
            return;
        if (!entry.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0)
        {
            problems.Add(new($"sprite animation \"{animation}\"", "it has no frames."));
            return;
        }
        foreach (var frame in frames.EnumerateArray())
        {
            var sprite = frame.ValueKind == JsonValueKind.String ? frame.GetString()! : frame.GetRawText();
            if (!bundle.Has(sprite, "sprite"))
                problems.Add(new($"sprite animation \"{animation}\"", $"the frame sprite \"{sprite}\" is missing."));
        }
    }
}
