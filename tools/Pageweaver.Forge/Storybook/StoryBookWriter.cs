using Pageweaver.Forge.Art;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Forge.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Storybook;

/// <summary>
/// Writes a story's bundle: its pictures once for every language (each scaled to the largest size a page draws it at),
/// and for each language its laid-out pages with their picture and lines, narrated by the synthetic voice with a clip
/// per word, then the end page.
/// </summary>
/// <param name="bundle">The bundle folder being written.</param>
/// <param name="encoder">The Ogg encoder.</param>
internal sealed class StoryBookWriter(BundleFolder bundle, OggEncoder encoder)
{
    /// <summary>The page background's sprite and template: the page colour over the whole view.</summary>
    public const string PageBackground = ImportedPage.Background;

    private readonly Dictionary<string, (string Sprite, int Width, int Height)> sprites = new(StringComparer.Ordinal);

    /// <summary>Writes the page background, the end page's buttons and every picture the pages show, each at the largest size one of them draws it.</summary>
    /// <exception cref="InvalidDataException">A picture cannot be decoded.</exception>
    public void WritePictures(IEnumerable<LaidOutPage<string>> pages)
    {
        var background = new Drawing(PageBackground, 192, 108, 10, c => c.Clear(Palette.Paper));
        foreach (var drawing in new[] { background, Buttons.Home(), Buttons.ReadAgain() })
        {
            bundle.AddSprite(drawing.Key, PngRenderer.Render(drawing), drawing.PixelsPerUnit);
            bundle.AddSpriteTemplate(drawing.Key);
        }
        bundle.AddSpriteMaterial();
        var largest = pages.Where(page => page.Picture is not null && page.Box is not null)
            .GroupBy(page => page.Picture!.Key, StringComparer.Ordinal)
            .Select(group => (File: group.Key, Width: group.Max(page => page.Box!.Pixels.Width), Height: group.Max(page => page.Box!.Pixels.Height)));
        foreach (var (file, width, height) in largest)
        {
            var (png, w, h) = StoryPictures.Scaled(file, width, height);
            var sprite = "picture_" + Path.GetFileNameWithoutExtension(file).ToLowerInvariant();
            bundle.AddSprite(sprite, png, Drawing.PicturePixelsPerUnit);
            bundle.AddSpriteTemplate(sprite);
            sprites[file] = (sprite, w, h);
        }
    }

    /// <summary>One language's pages and its end page, narrated by <paramref name="voice"/> (mute when null); clip names carry <paramref name="language"/> so both languages share one bundle.</summary>
    /// <exception cref="ToolException">The synthesiser or the encoder is missing or failed.</exception>
    public PageClass[] WritePages(IReadOnlyList<LaidOutPage<string>> pages, string language, PageNarrator? voice)
    {
        var written = new List<PageClass>();
        var clips = new SpokenClips(bundle, encoder, language + "_");
        for (var p = 0; p < pages.Count; p++)
            written.Add(WritePage(pages[p], p, voice, clips));
        written.Add(ImportedPage.End(pages.Count));
        return [.. written];
    }

    private PageClass WritePage(LaidOutPage<string> laid, int number, PageNarrator? voice, SpokenClips clips)
    {
        var graphics = new List<GameObjectClass> { ImportedPage.Graphic("Background", PageBackground, 0, 0, 1, 1, 0) };
        if (laid.Picture is { } picture && laid.Box is { } box && sprites.TryGetValue(picture.Key, out var sprite))
        {
            var scale = MathF.Round(box.Width * Drawing.PicturePixelsPerUnit / sprite.Width, 4);
            graphics.Add(ImportedPage.Graphic("Picture", sprite.Sprite, MathF.Round(box.CentreX, 3), MathF.Round(box.CentreY, 3), 0.9f, scale, 1));
        }
        var page = new PageClass
        {
            pageNumber = number,
            script = "GSManager",
            gameObjects = ImportedPage.Numbered(graphics),
            texts = [.. laid.Lines.Select((line, l) => new TextClass
            {
                id = l,
                text = string.Join(' ', line.Words),
                customPosition = true,
                x = MathF.Round(line.X, 1),
                y = MathF.Round(line.Y, 1),
            })],
            timestamps = [],
            triggers = [],
        };
        if (voice is not null && laid.Lines.Any(line => line.Words.Count > 0))
            Speak(page, laid, number, voice, clips);
        return page;
    }

    /// <summary>Reads the page with the voice, each paragraph's lines in one utterance, with the synthesiser's word times and a clip per word.</summary>
    private static void Speak(PageClass page, LaidOutPage<string> laid, int number, PageNarrator voice, SpokenClips clips)
    {
        var stanzas = new List<List<string>>();
        for (var l = 0; l < laid.Lines.Count; l++)
        {
            if (l == 0 || laid.Lines[l].Paragraph != laid.Lines[l - 1].Paragraph)
                stanzas.Add([]);
            stanzas[^1].AddRange(laid.Lines[l].Words);
        }
        clips.Write(page, voice.Narrate(stanzas), number);
    }
}
