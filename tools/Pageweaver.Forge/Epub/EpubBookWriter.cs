using System.Globalization;
using Pageweaver.Forge.Art;
using Pageweaver.Forge.Narration;
using Pageweaver.Forge.Packing;
using Pageweaver.Forge.Story;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// Writes an imported book's bundle folder: a page per plan with its picture, its lines as stanzas, its narration
/// cut and joined from the book's audio and a clip per word cut from that narration, then the end page with the
/// home and read-again buttons, the story document and the font.
/// </summary>
/// <param name="bundle">The bundle folder being written.</param>
/// <param name="audio">The book's audio files.</param>
/// <param name="encoder">The Ogg encoder.</param>
/// <param name="report">Where the pages made and the silent stretches are noted.</param>
/// <param name="voice">The synthetic voice that reads a book without recorded audio, or null to take the book's own audio.</param>
internal sealed class EpubBookWriter(BundleFolder bundle, AudioLibrary audio, OggEncoder encoder, ImportReport report, PageNarrator? voice = null)
{
    /// <summary>The page background's sprite and template: the page colour over the whole view.</summary>
    public const string PageBackground = ImportedPage.Background;

    private readonly Dictionary<string, (string Sprite, float Width, float Height)?> pictures = new(StringComparer.Ordinal);
    private readonly SpokenClips spoken = new(bundle, encoder);

    /// <summary>How many pages written so far sound: read by the voice, or with some of the book's recording that could be read.</summary>
    public int SoundedPages { get; private set; }

    /// <summary>Writes every page and the end page, and returns them in order.</summary>
    /// <param name="plans">The pages to write.</param>
    /// <param name="container">The EPUB, for the page pictures.</param>
    public PageClass[] WritePages(IReadOnlyList<PagePlan> plans, EpubContainer container)
    {
        WriteSharedPictures();
        // Each picture is stored once, at the largest size any of its pages draws it.
        var drawn = plans.Where(plan => plan.Layout.Box is not null).GroupBy(plan => plan.Picture!, StringComparer.Ordinal)
            .ToDictionary(uses => uses.Key, uses => (uses.Max(p => p.Layout.Box!.Pixels.Width), uses.Max(p => p.Layout.Box!.Pixels.Height)), StringComparer.Ordinal);
        var pages = new List<PageClass>();
        for (var p = 0; p < plans.Count; p++)
            pages.Add(WritePage(plans[p], p, container, drawn));
        pages.Add(ImportedPage.End(plans.Count));
        return [.. pages];
    }

    private void WriteSharedPictures()
    {
        var background = new Drawing(PageBackground, 192, 108, 10, c => c.Clear(Palette.Paper));
        foreach (var drawing in new[] { background, Buttons.Home(), Buttons.ReadAgain() })
        {
            bundle.AddSprite(drawing.Key, PngRenderer.Render(drawing), drawing.PixelsPerUnit);
            bundle.AddSpriteTemplate(drawing.Key);
        }
        bundle.AddSpriteMaterial();
    }

    private PageClass WritePage(PagePlan plan, int number, EpubContainer container, Dictionary<string, (int Width, int Height)> drawn)
    {
        var graphics = new List<GameObjectClass> { ImportedPage.Graphic("Background", PageBackground, 0, 0, 1, 1, 0) };
        var picture = plan.Picture is { } path ? Picture(path, container, drawn[path]) : null;
        if (picture is { } shown && plan.Layout.Box is { } box)
        {
            var scale = MathF.Round(Math.Min(box.Width / shown.Width, box.Height / shown.Height), 4);
            graphics.Add(ImportedPage.Graphic("Picture", shown.Sprite, box.CentreX, box.CentreY, 0.9f, scale, 1));
        }
        var texts = plan.Layout.Lines.Select((line, l) => new TextClass
        {
            id = l,
            text = string.Join(' ', line.Words.Select(w => w.Text)),
            customPosition = true,
            x = line.X,
            y = line.Y,
        }).ToList();
        var page = new PageClass
        {
            pageNumber = number,
            script = "GSManager",
            gameObjects = ImportedPage.Numbered(graphics),
            texts = [.. texts],
            timestamps = [],
            triggers = [],
        };
        var words = plan.Lines.SelectMany(line => line).ToList();
        var narrated = words.Count > 0 && voice is not null ? Speak(page, plan, voice, number)
            : words.Count > 0 || plan.Wordless.Count > 0 ? Narrate(page, words, plan.Wordless, number)
            : 0;
        if (narrated > 0 && (voice is not null || words.Concat(plan.Wordless.Select(x => x.Stretch)).Any(Voiced)))
            SoundedPages++;
        report.AddMade($"page {number} ({plan.Source}): {words.Count} words on {plan.Lines.Count} line{(plan.Lines.Count == 1 ? "" : "s")}"
            + (picture is { } p ? $", picture {plan.Picture}" : "")
            + (narrated > 0 ? string.Create(CultureInfo.InvariantCulture, $", narration {narrated / 1000.0:0.000} s") : words.Count > 0 ? ", no sound" : "")
            + (plan.Wordless.Count > 0 ? $" ({plan.Wordless.Count} stretch{(plan.Wordless.Count == 1 ? "" : "es")} of the recording that read{(plan.Wordless.Count == 1 ? "s" : "")} the picture, not a word)" : "") + ".");
        return page;
    }

    private int Narrate(PageClass page, List<OverlayWord> words, IReadOnlyList<(int BeforeWord, OverlayWord Stretch)> wordless, int number)
    {
        // The stretches that read no words are cut into the page clip at their places; only the words get timings.
        var pieces = new List<OverlayWord>();
        var shown = new List<int>();
        for (var w = 0; w <= words.Count; w++)
        {
            pieces.AddRange(wordless.Where(x => x.BeforeWord == w).Select(x => x.Stretch));
            if (w == words.Count)
                break;
            shown.Add(pieces.Count);
            pieces.Add(words[w]);
        }
        var (clip, all) = PageAudioBuilder.Build(pieces, audio.Get, asked =>
            report.AddClamped(string.Create(CultureInfo.InvariantCulture,
                $"page {number}: its clips add up to {asked / 1000.0:0.000} s; the page's narration ends at {PageAudioBuilder.MaxPageMilliseconds / 60000} minutes and the words past it get no time.")));
        var timings = shown.Select(i => all[i]).ToList();
        page.audioFile = $"page_{number:D2}";
        var clips = new List<(PcmClip, string, string)> { (clip, page.audioFile, "pages") };
        var stamps = new TimeStampClass[words.Count];
        for (var w = 0; w < words.Count; w++)
        {
            var (start, end) = timings[w];
            var name = end > start && Voiced(words[w]) ? $"word_{number:D2}_{w:D3}" : "";
            if (name.Length > 0)
                clips.Add((PageAudioBuilder.Cut(clip, start, end), name, "words"));
            stamps[w] = new TimeStampClass { start = start, wordIdx = w, audio = name, end = end, starWord = "No" };
        }
        page.timestamps = stamps;
        bundle.AddClips(clips, encoder);
        return (int)((long)clip.Samples.Length * 1000 / clip.SampleRate);
    }

    /// <summary>
    /// Reads the page with the synthetic voice, each text element's lines in one utterance, with the synthesiser's word
    /// times; a word's clip is cut from the page where the cut falls in quiet, else spoken alone (shared by the book).
    /// </summary>
    private int Speak(PageClass page, PagePlan plan, PageNarrator narrator, int number)
    {
        var texts = new List<List<string>>();
        for (var l = 0; l < plan.Lines.Count; l++)
        {
            if (l == 0 || plan.LineTexts[l] != plan.LineTexts[l - 1])
                texts.Add([]);
            texts[^1].AddRange(plan.Lines[l].Select(word => word.Text));
        }
        var narration = narrator.Narrate(texts);
        spoken.Write(page, narration, number);
        return (int)((long)narration.Clip.Samples.Length * 1000 / narration.Clip.SampleRate);
    }

    /// <summary>True when the word's whole stretch lies in audio that was read, so its own clip is not silence.</summary>
    private bool Voiced(OverlayWord word) => word.Audio is { } file && audio.Get(file) is { } source && word.End <= source.Milliseconds && word.End > word.Begin;

    private (string Sprite, float Width, float Height)? Picture(string path, EpubContainer container, (int Width, int Height) drawn)
    {
        if (pictures.TryGetValue(path, out var known))
            return known;
        (string, float, float)? picture = null;
        if (container.Read(path, out var problem) is not { } data)
            report.AddNotCarried($"{problem}: the page shows no picture.");
        else
        {
            try
            {
                var (png, width, height) = PictureConverter.ToPng(data, drawn.Width, drawn.Height);
                var sprite = $"picture_{pictures.Count(p => p.Value is not null) + 1:D3}";
                bundle.AddSprite(sprite, png, Drawing.PicturePixelsPerUnit);
                bundle.AddSpriteTemplate(sprite);
                picture = (sprite, width / Drawing.PicturePixelsPerUnit, height / Drawing.PicturePixelsPerUnit);
            }
            catch (InvalidDataException ex)
            {
                report.AddNotCarried($"{path} {ex.Message}: the page shows no picture.");
            }
        }
        pictures[path] = picture;
        return picture;
    }
}
