/*
 * Turns a checked book source into a bundle folder. Build writes the assets all languages share
 * first, then one story document for each language and level, then the font and the index. Each
 * document is written only after its pages are narrated, since it needs the clip names and word
 * timings that narration returns. The set of word clips already written is shared by all those
 * documents, so a word spoken again adds no second clip.
 */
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
/// <param name="voices">One narrator per language code.</param>
/// <param name="encoder">The Ogg encoder.</param>
/// <param name="font">Path of the font file that becomes "MainFont".</param>
/// <param name="fontLicence">Path of the font's licence text.</param>
/// <param name="progress">Where the steps are reported.</param>
internal sealed class BookBuilder(
    BookSource book,
    IReadOnlyDictionary<string, Drawing> art,
    IReadOnlyDictionary<string, PageNarrator> voices,
    OggEncoder encoder,
    string font,
    string fontLicence,
    Progress progress)
{
    /// <summary>
    /// Holds names across pages, levels and languages and is never cleared, so a builder serves one
    /// Build: a second folder would lack the clips recorded here.
    /// </summary>
    private readonly HashSet<string> _wordClips = new(StringComparer.Ordinal);

    /// <summary>Writes the bundle folder, its index last.</summary>
    public void Build(string folder)
    {
        var bundle = new BundleFolder(folder);
        WritePictures(bundle);
        WriteInlineAssets(bundle);
        foreach (var language in BookLanguage.All)
        {
            foreach (var level in book.Levels.Keys.Order(StringComparer.Ordinal))
                WriteDocument(bundle, language, level);
        }
        bundle.AddFont(font, fontLicence);
        bundle.WriteIndex(book.Bundle);
    }

    private void WritePictures(BundleFolder bundle)
    {
        var pictures = book.Pages.SelectMany(page => page.Pictures).Select(picture => picture.Art).ToHashSet(StringComparer.Ordinal);
        // Frames that are also page pictures are left out here, so the loop draws them once, as
        // pictures.
        var frames = book.Animations.Values.SelectMany(animation => animation.Frames).Where(frame => !pictures.Contains(frame));
        progress.Step($"{book.Bundle}: drawing {pictures.Count} pictures");
        foreach (var key in pictures.Concat(frames).Distinct().Order(StringComparer.Ordinal))
        {
            var drawing = art[key];
            bundle.AddSprite(key, PngRenderer.Render(drawing), drawing.PixelsPerUnit);
            // Only art placed on a page gets a template; a drawing used just as an animation frame
            // is a bare sprite.
            if (pictures.Contains(key))
                bundle.AddSpriteTemplate(key);
        }
    }

    private void WriteInlineAssets(BundleFolder bundle)
    {
        // The frame rate is stored as its inverse, rounded to four places: 12 frames per second
        // becomes 0.0833.
        foreach (var (name, animation) in book.Animations.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            bundle.AddInline(name, "spriteAnimation", new JsonObject
            {
                ["frames"] = new JsonArray(animation.Frames.Select(frame => (JsonNode)frame).ToArray()),
                ["secondsPerFrame"] = MathF.Round(1f / animation.FramesPerSecond, 4),
            });
        }
        bundle.AddSpriteMaterial();
    }

    private void WriteDocument(BundleFolder bundle, BookLanguage language, string level)
    {
        // Filled in page order, so an entry's index is its page's index in the book.
        var narration = new List<NarratedPage>();
        for (var p = 0; p < book.Pages.Count; p++)
        {
            progress.Step($"{book.Bundle}: narrating {language.Code} level {level}, page {p + 1} of {book.Pages.Count}");
            narration.Add(NarratePage(bundle, language, level, p));
        }
        var name = BookNaming.DocumentAssetName(book, language, level);
        bundle.AddFile(name, "text", $"stories/{name}", System.Text.Encoding.UTF8.GetBytes(StoryDocumentWriter.Write(book, language, level, narration)));
    }

    private NarratedPage NarratePage(BundleFolder bundle, BookLanguage language, string level, int page)
    {
        var text = PageText.Of(book.Pages[page], language, level);
        var narration = voices[language.Code].Narrate(text.Stanzas.Select(stanza => (IReadOnlyList<string>)stanza.Words.Select(word => word.Text).ToList()).ToList());
        // The stanzas' words as one flat list; index w must mean the same word here and in the
        // narration, so the narrator has to return its words in this order.
        var marked = text.Words.ToList();
        var timings = new List<WordTiming>(marked.Count);
        for (var w = 0; w < marked.Count; w++)
        {
            var word = narration.Words[w];
            var clipName = word.IsCut ? BookNaming.CutWordClipName(language, level, page, w) : BookNaming.WordClipName(language, marked[w]);
            // A cut word's clip is named by page and position and is added each time. Any other
            // word is named by language and word alone, so only its first use adds a clip: the
            // same word on pages 1 and 3 gives one clip and two timings that name it.
            if (word.IsCut || _wordClips.Add(clipName))
                bundle.AddClip(word.Sound, clipName, "words", encoder);
            timings.Add(new WordTiming(word.Start, word.End, clipName));
        }
        var pageClip = BookNaming.PageClipName(language, level, page);
        bundle.AddClip(narration.Clip, pageClip, "pages", encoder);
        return new NarratedPage(pageClip, timings);
    }
}
