using System.Text.Json.Nodes;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Content;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.Story;

namespace Pageweaver.Forge.Generation;

/// <summary>Builds one book's bundle folder from its source: pictures, templates, animations, narration, story documents and the font.</summary>
/// <param name="book">The checked book source.</param>
/// <param name="art">Every drawing by name.</param>
/// <param name="voices">One voice per language code.</param>
/// <param name="encoder">The Ogg encoder.</param>
/// <param name="font">Path of the font file that becomes "MainFont".</param>
/// <param name="fontLicence">Path of the font's licence text.</param>
/// <param name="progress">Where the steps are reported.</param>
internal sealed class BookBuilder(
    BookSource book,
    IReadOnlyDictionary<string, Drawing> art,
    IReadOnlyDictionary<string, EspeakVoice> voices,
    OggEncoder encoder,
    string font,
    string fontLicence,
    Progress progress)
{
    /// <summary>The asset name of the book font, which the page loader asks for.</summary>
    public const string MainFont = "MainFont";

    private readonly List<BundleAsset> _assets = [];
    private readonly HashSet<string> _wordClips = new(StringComparer.Ordinal);

    /// <summary>Writes the bundle folder, its index last.</summary>
    public void Build(string folder)
    {
        Directory.CreateDirectory(folder);
        WritePictures(folder);
        WriteInlineAssets();
        foreach (var language in BookLanguage.All)
        {
            foreach (var level in book.Levels.Keys.Order(StringComparer.Ordinal))
                WriteDocument(folder, language, level);
        }
        WriteFont(folder);
        File.WriteAllText(Path.Combine(folder, BundlePacker.IndexFile), BundleIndexWriter.Write(book.Bundle, _assets));
    }

    private void WritePictures(string folder)
    {
        var pictures = book.Pages.SelectMany(page => page.Pictures).Select(picture => picture.Art).ToHashSet(StringComparer.Ordinal);
        var frames = book.Animations.Values.SelectMany(animation => animation.Frames).Where(frame => !pictures.Contains(frame));
        progress.Step($"{book.Bundle}: drawing {pictures.Count} pictures");
        foreach (var key in pictures.Concat(frames).Distinct().Order(StringComparer.Ordinal))
        {
            var drawing = art[key];
            var file = $"sprites/{key}.png";
            Write(folder, file, PngRenderer.Render(drawing));
            _assets.Add(new BundleAsset(key, "sprite", file, new JsonObject
            {
                ["pivot"] = new JsonArray(0.5, 0.5),
                ["pixelsPerUnit"] = drawing.PixelsPerUnit,
            }));
            if (!pictures.Contains(key))
                continue;
            var template = $"templates/{key}.json";
            Write(folder, template, TemplateWriter.SpriteObject(key));
            _assets.Add(new BundleAsset(key, "template", template));
        }
    }

    private void WriteInlineAssets()
    {
        foreach (var (name, animation) in book.Animations.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            _assets.Add(new BundleAsset(name, "spriteAnimation", null, new JsonObject
            {
                ["frames"] = new JsonArray(animation.Frames.Select(frame => (JsonNode)frame).ToArray()),
                ["secondsPerFrame"] = MathF.Round(1f / animation.FramesPerSecond, 4),
            }));
        }
        _assets.Add(new BundleAsset(TemplateWriter.SpriteMaterial, "material", null, new JsonObject
        {
            ["color"] = new JsonArray(1, 1, 1, 1),
            ["shader"] = "Sprites/Default",
        }));
    }

    private void WriteDocument(string folder, BookLanguage language, string level)
    {
        var narration = new List<NarratedPage>();
        for (var p = 0; p < book.Pages.Count; p++)
        {
            progress.Step($"{book.Bundle}: narrating {language.Code} level {level}, page {p + 1} of {book.Pages.Count}");
            narration.Add(NarratePage(folder, language, level, p));
        }
        var name = BookNaming.DocumentAssetName(book, language, level);
        var file = $"stories/{name}";
        Write(folder, file, System.Text.Encoding.UTF8.GetBytes(StoryDocumentWriter.Write(book, language, level, narration)));
        _assets.Add(new BundleAsset(name, "text", file));
    }

    private NarratedPage NarratePage(string folder, BookLanguage language, string level, int page)
    {
        var voice = voices[language.Code];
        var text = PageText.Of(book.Pages[page], language, level);
        var words = new List<NarratedWord>();
        for (var s = 0; s < text.Stanzas.Count; s++)
        {
            var stanza = text.Stanzas[s].Words;
            for (var w = 0; w < stanza.Count; w++)
            {
                var clip = voice.Speak(stanza[w].Spoken);
                var clipName = BookNaming.WordClipName(language, stanza[w]);
                var last = w == stanza.Count - 1;
                var pause = last && s == text.Stanzas.Count - 1
                    ? PageNarrator.SentencePause
                    : PageNarrator.PauseAfter(stanza[w].Text, last);
                words.Add(new NarratedWord(clip, clipName, pause));
                if (_wordClips.Add(clipName))
                    WriteClip(folder, clip, clipName, "words");
            }
        }
        var narration = PageNarrator.Join(words);
        var pageClip = BookNaming.PageClipName(language, level, page);
        WriteClip(folder, narration.Clip, pageClip, "pages");
        return new NarratedPage(pageClip, narration.Words);
    }

    private void WriteClip(string folder, PcmClip clip, string name, string group)
    {
        var file = $"audio/{group}/{name}.ogg";
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        encoder.Encode(clip, name, path);
        _assets.Add(new BundleAsset(name, "audio", file));
    }

    private void WriteFont(string folder)
    {
        var file = $"fonts/{Path.GetFileName(font)}";
        Write(folder, file, File.ReadAllBytes(font));
        _assets.Add(new BundleAsset(MainFont, "font", file));
        var licence = $"fonts/{Path.GetFileName(fontLicence)}";
        Write(folder, licence, File.ReadAllBytes(fontLicence));
        _assets.Add(new BundleAsset("MainFont-licence", "text", licence));
    }

    private static void Write(string folder, string file, byte[] bytes)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
