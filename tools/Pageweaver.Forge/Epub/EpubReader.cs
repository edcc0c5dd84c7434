using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// Reads an EPUB's spine into pages: each content document's narrated text and, for a fixed-layout page, its
/// picture. Documents, media and references that cannot be carried over are noted in the report; nothing of the
/// book is ever run.
/// </summary>
/// <param name="container">The EPUB.</param>
/// <param name="package">Its package document.</param>
/// <param name="report">Where everything left out is noted.</param>
internal sealed class EpubReader(EpubContainer container, EpubPackage package, ImportReport report)
{
    private readonly Dictionary<string, IReadOnlyList<OverlayClip>> overlays = new(StringComparer.Ordinal);

    /// <summary>The text blocks of the book's own credits (copyright page, imprint) in spine order, once <see cref="Read"/> has run.</summary>
    public List<IReadOnlyList<string>> Credits { get; } = [];

    /// <summary>The first picture of the book in spine order, once <see cref="Read"/> has run (the cover when no item is marked as one).</summary>
    public string? FirstPicture { get; private set; }

    /// <summary>How far into each audio file the overlays' clips reach, by path (<see cref="AudioDecoder.WholeFile"/> when a clip runs to the file's end).</summary>
    public IReadOnlyDictionary<string, int> NeededAudio()
    {
        var needed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in package.Spine)
        {
            foreach (var clip in Overlay(item.Item))
            {
                if (clip.Audio is { } audio)
                    needed[audio] = Math.Max(needed.GetValueOrDefault(audio), clip.End ?? AudioDecoder.WholeFile);
            }
        }
        return needed;
    }

    /// <summary>
    /// The pages of the spine in reading order; a document with neither narrated text nor a picture is left out. A
    /// document no overlay narrates gives its pictures and text blocks when the book has no overlays at all or
    /// <paramref name="spoken"/> (a synthetic voice reads the book); in a narrated book it keeps only a fixed-layout picture.
    /// </summary>
    public IReadOnlyList<SourcePage> Read(AudioLibrary audio, bool spoken = false)
    {
        ReportManifestMedia();
        var pages = new List<SourcePage>();
        var narratedBook = package.Spine.Any(item => item.Item.MediaOverlay is not null);
        foreach (var item in package.Spine)
        {
            var path = item.Item.Path!;
            if (container.ReadXml(path, out var problem) is not { } xml)
            {
                report.AddNotCarried($"{problem}: the page is left out.");
                continue;
            }
            var document = new ContentDocument(path, xml);
            Credits.AddRange(document.Credits());
            foreach (var element in document.UnsupportedElements())
                report.AddNotCarried(element == "script"
                    ? $"{path}: its scripts are not carried over (never run: the reader runs nothing from a book)."
                    : element is "object" or "embed" or "iframe"
                        ? $"{path}: its {element} elements are not run; a picture one shows (PNG, JPEG, GIF, WebP) is kept, else the fallback pictures and text inside it."
                        : $"{path}: its {element} elements are not carried over (the reader does not play or embed them).");
            var pictures = Pictures(document);
            FirstPicture ??= pictures.FirstOrDefault().Path;
            var clips = Overlay(item.Item).Where(c => c.Text.Path == path).ToList();
            var overlayPath = item.Item.MediaOverlay is { } overlayId && package.Manifest.TryGetValue(overlayId, out var overlayItem) ? overlayItem.Path ?? "" : "";
            List<SourceSpread> spreads;
            if (clips.Count == 0 && (spoken || !narratedBook))
                spreads = Unnarrated(document, item.FixedLayout, pictures);
            else if (clips.Count == 0)
                spreads = item.FixedLayout && pictures.Count > 0 ? [new SourceSpread(pictures[0].Path, [])] : [];
            else
            {
                var groups = NarratedText.Read(document, clips, overlayPath, audio.Get, report, spoken);
                spreads = item.FixedLayout || pictures.Count == 0
                    ? [Spread(pictures.FirstOrDefault().Path, groups)]
                    : ByPicture(groups, pictures);
            }
            if (item.FixedLayout && pictures.Count > 1)
                report.AddNotCarried($"{path}: only its first picture ({pictures[0].Path}) is kept as the page picture; {string.Join(", ", pictures.Skip(1).Select(p => p.Path))} {(pictures.Count == 2 ? "is" : "are")} not carried over.");
            if (spreads.Count == 1 && spreads[0].Groups.Count == 0 && spreads[0].Wordless.Count == 0 && spreads[0].Picture is { } only && only == (package.CoverImage ?? FirstPicture) && !item.FixedLayout)
            {
                report.AddNotCarried($"{path}: left out: it shows only the cover picture, which is the book's cover on the shelf.");
                continue;
            }
            if (spreads.Count == 0)
            {
                report.AddNotCarried(clips.Count > 0 ? $"{path}: left out: its media overlay narrates none of its words and it has no picture."
                    : narratedBook && !spoken ? $"{path}: left out: no media overlay narrates it and it has no page picture."
                    : $"{path}: left out: it has neither words nor a picture.");
                continue;
            }
            if (clips.Count > 0 && spreads.All(spread => spread.Groups.Count == 0 && spread.Wordless.Count == 0))
                report.AddNotCarried($"{path}: no media overlay narrates its text, so the page shows its picture only.");
            pages.Add(new SourcePage(path, spreads));
        }
        return pages;
    }

    private IReadOnlyList<OverlayClip> Overlay(ManifestItem item)
    {
        if (item.MediaOverlay is not { } id)
            return [];
        if (!package.Manifest.TryGetValue(id, out var overlay) || overlay.Path is null)
        {
            report.AddNotCarried($"{item.Path}: its media overlay \"{id}\" is not in the manifest, so it is not narrated.");
            return [];
        }
        if (!overlays.TryGetValue(overlay.Path, out var clips))
        {
            clips = MediaOverlayReader.Read(container, overlay.Path, report);
            overlays[overlay.Path] = clips;
        }
        return clips;
    }

    /// <summary>
    /// A document no overlay narrates: a fixed-layout page is its first picture over all its text; a reflowable one is cut
    /// at each picture, every picture with the text blocks that follow it.
    /// </summary>
    private List<SourceSpread> Unnarrated(ContentDocument document, bool fixedLayout, List<(string Path, XElement Element)> pictures)
    {
        static IReadOnlyList<OverlayWord> Silent(IReadOnlyList<string> block) => [.. block.Select(word => new OverlayWord(word, null, 0, 0))];
        if (fixedLayout)
        {
            var blocks = document.TextBlocks();
            return pictures.Count == 0 && blocks.Count == 0 ? [] : [new SourceSpread(pictures.FirstOrDefault().Path, [.. blocks.Select(Silent)])];
        }
        var spreads = new List<SourceSpread>();
        foreach (var (href, blocks) in document.PictureRuns())
        {
            var picture = href is null ? null : EpubContainer.Resolve(document.Path, href, out _)?.Path;
            if (picture is null && blocks.Count == 0)
                continue;
            spreads.Add(new SourceSpread(picture, [.. blocks.Select(Silent)]));
        }
        return spreads;
    }

    /// <summary>
    /// The narrated groups given to the pictures they follow in the document, in the overlay's order: a picture no group
    /// follows gets a spread of its own, and groups before the first picture make a spread with none.
    /// </summary>
    private static List<SourceSpread> ByPicture(IReadOnlyList<NarratedGroup> groups, List<(string Path, XElement Element)> pictures)
    {
        var spreads = new List<(string? Picture, List<NarratedGroup> Groups)>();
        var shown = -1;
        void Open(int picture) => spreads.Add((picture < 0 ? null : pictures[picture].Path, []));
        foreach (var group in groups)
        {
            // A picture belongs before a text element when it comes earlier in the document or stands inside it.
            var before = pictures.FindLastIndex(p => XNode.CompareDocumentOrder(p.Element, group.Element) < 0 || p.Element.Ancestors().Contains(group.Element));
            if (spreads.Count == 0 || before != shown)
            {
                for (var skipped = shown + 1; skipped < before; skipped++)
                    Open(skipped);
                Open(before);
                shown = before;
            }
            spreads[^1].Groups.Add(group);
        }
        for (var after = shown + 1; after < pictures.Count; after++)
            Open(after);
        return [.. spreads.Select(s => Spread(s.Picture, s.Groups))];
    }

    /// <summary>A spread of narrated groups: the groups with words, and each wordless stretch before the group that follows it.</summary>
    private static SourceSpread Spread(string? picture, IReadOnlyList<NarratedGroup> groups)
    {
        var worded = new List<IReadOnlyList<OverlayWord>>();
        var wordless = new List<(int, OverlayWord)>();
        foreach (var group in groups)
        {
            if (group.Wordless is { } stretch)
                wordless.Add((worded.Count, stretch));
            else
                worded.Add(group.Words);
        }
        return new SourceSpread(picture, worded, wordless);
    }

    private List<(string Path, XElement Element)> Pictures(ContentDocument document)
    {
        var pictures = new List<(string Path, XElement Element)>();
        foreach (var (element, href) in document.PictureElements())
        {
            if (EpubContainer.Resolve(document.Path, href, out var refusal) is { } reference)
                pictures.Add((reference.Path, element));
            else
                report.AddNotCarried($"a picture {refusal}.");
        }
        return pictures;
    }

    private void ReportManifestMedia()
    {
        var items = package.Manifest.Values.Where(i => i.Path is not null).ToList();
        var styles = items.Where(i => i.MediaType == "text/css").Select(i => i.Path).ToList();
        if (styles.Count > 0)
            report.AddNotCarried($"style sheets ({string.Join(", ", styles)}) are not carried over: the reader lays every page out its own way.");
        var fonts = items.Where(i => i.MediaType.StartsWith("font/", StringComparison.Ordinal) || i.MediaType.Contains("opentype", StringComparison.Ordinal)
            || i.MediaType.Contains("font-woff", StringComparison.Ordinal) || i.MediaType.Contains("truetype", StringComparison.Ordinal)).Select(i => i.Path).ToList();
        if (fonts.Count > 0)
            report.AddNotCarried($"fonts ({string.Join(", ", fonts)}) are not carried over: every word is drawn with the reader's font.");
        foreach (var video in items.Where(i => i.MediaType.StartsWith("video/", StringComparison.Ordinal)))
            report.AddNotCarried($"{video.Path}: video is not carried over.");
    }
}
