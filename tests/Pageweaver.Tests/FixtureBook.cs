using System.Text.Json;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests;

/// <summary>
/// A small book for reader tests: its story document (JSON text as the test writes it) in a bundle with the font
/// "MainFont" and, on request, pictures (a sprite and an object template of the same name), materials and
/// sprite-frame animations.
/// </summary>
public sealed class FixtureBook
{
    /// <summary>The story document's file name inside the bundle, as the shelf selects it (the loader lower-cases it).</summary>
    public const string FileName = "TestBook";

    public FixtureBook(string storyJson, bool withFont = true)
    {
        Bundle.Text(FileName.ToLowerInvariant() + ".json", "story.json", storyJson);
        if (withFont)
        {
            Bundle.Asset("MainFont", "font", "fonts/DejaVuSans.ttf", SystemFont.DejaVuSans());
        }
    }

    public TestBundle Bundle { get; } = new();

    /// <summary>A book of <paramref name="pageCount"/> pages with the scene manager GSManager and one word each ("page0" ...).</summary>
    public static FixtureBook Pages(int pageCount) => new(Document(Enumerable.Range(0, pageCount).Select(i => Page(texts: [$"page{i}"])).ToArray()));

    /// <summary>The text of a story document with the given pages (JSON objects) and text start <paramref name="textStartY"/>.</summary>
    public static string Document(string[] pages, float textStartY = 200, int fontSize = 40, int id = 7) =>
        $$"""{"id": {{id}}, "textStartPositionY": {{Num(textStartY)}}, "textFontSize": {{fontSize}}, "pages": [{{string.Join(",", pages)}}]}""";

    /// <summary>The text of one page: its script, stanza texts, graphic records and triggers (JSON objects), timings and narration clip; empty when not given.</summary>
    public static string Page(string script = "GSManager", string[]? texts = null, string[]? graphics = null, string? timestamps = null, string[]? triggers = null, string audioFile = "") =>
        $$"""
        {"script": {{JsonSerializer.Serialize(script)}},
         "texts": [{{string.Join(",", (texts ?? []).Select(t => $$"""{"text": {{JsonSerializer.Serialize(t)}}}"""))}}],
         "gameObjects": [{{string.Join(",", graphics ?? [])}}],
         "audioFile": {{JsonSerializer.Serialize(audioFile)}},
         "timestamps": {{timestamps ?? "[]"}}, "triggers": [{{string.Join(",", triggers ?? [])}}]}
        """;

    /// <summary>A trigger of <paramref name="type"/> on graphic <paramref name="graphic"/> with its prompts, invoker entries (JSON objects) and parameter text.</summary>
    public static string Trigger(int type, int graphic, int[] prompts, string[]? invokers = null, string parameters = "") =>
        $$"""{"type": {{type}}, "sceneObjectId": {{graphic}}, "prompts": [{{string.Join(",", prompts)}}], "invokers": [{{string.Join(",", invokers ?? [])}}], "Params": {{JsonSerializer.Serialize(parameters)}}}""";

    /// <summary>An invoker entry: a word (type 0) or a graphic (type 1) by number.</summary>
    public static string Invoker(int type, int id, bool symmetric = false) =>
        $$"""{"invokerType": {{type}}, "invokerID": {{id}}, "symmetricallyPaired": {{(symmetric ? "true" : "false")}}}""";

    /// <summary>Adds a silent WAV clip of <paramref name="seconds"/> under <paramref name="name"/>.</summary>
    public FixtureBook Clip(string name, float seconds)
    {
        Bundle.Asset(name, "audio", $"audio/{name}.wav", TestWav.Silence(seconds));
        return this;
    }

    /// <summary>A graphic record placed at (x, y, z) with the given label and template name.</summary>
    public static string Graphic(string label, string imageName, float x = 0, float y = 0, float z = 0, string extra = "") =>
        $$"""{"label": {{JsonSerializer.Serialize(label)}}, "imageName": {{JsonSerializer.Serialize(imageName)}}, "posX": {{Num(x)}}, "posY": {{Num(y)}}, "posZ": {{Num(z)}}, "scaleX": 1, "scaleY": 1{{extra}}}""";

    /// <summary>Adds a solid picture: a sprite of <paramref name="widthPx"/> x <paramref name="heightPx"/> pixels (100 per unit) and a template that shows it.</summary>
    public FixtureBook Picture(string name, int widthPx = 100, int heightPx = 100, string templateExtra = "", string rendererExtra = "")
    {
        Bundle.Asset(name, "sprite", $"images/{name}.png", TestPng.Solid(widthPx, heightPx, 200, 80, 40));
        var template = $$"""{"name": "{{name}}"{{templateExtra}}, "components": [{"type": "SpriteRenderer", "sprite": "{{name}}"{{rendererExtra}}}]}""";
        Bundle.Asset(name, "template", $"templates/{name}.json", System.Text.Encoding.UTF8.GetBytes(template));
        return this;
    }

    /// <summary>Adds a raw asset entry (kind and settings as the bundle index writes them).</summary>
    public FixtureBook Asset(string name, string kind, object settings)
    {
        Bundle.Asset(name, kind, settings: settings);
        return this;
    }

    private static string Num(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
