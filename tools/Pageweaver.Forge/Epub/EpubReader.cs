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

    /// <summary>The first picture of the book in spine order, once <see cref="Read"/> has run (the cover when no item is marked as one).</summary>
    public string? FirstPicture { get; private set; }

    /// <summary>How far into each audio file the overlays' clips reach, by path, at most the decoding cap (which a clip without an end reaches).</summary>
    public IReadOnlyDictionary<string, int> NeededAudio()
    {
        var needed = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in package.Spine)
        {
            foreach (var clip in Overlay(item.Item))
            {
                if (clip.Audio is { } audio)
                    needed[audio] = Math.Max(needed.GetValueOrDefault(audio), Math.Min(clip.End ?? AudioDecoder.MaxMilliseconds, AudioDecoder.MaxMilliseconds));
            }
        }
        return needed;
    }

    /// <summary>
    /// The pages of the spine in reading order; a document with neither narrated text nor a picture is left out. With
    /// <paramref name="spoken"/> (a synthetic voice reads the book) a document no overlay narrates gives its text
    /// blocks instead.
    /// </summary>
    public IReadOnlyList<SourcePage> Read(AudioLibrary audio, bool spoken = false)
    {
        ReportManifestMedia();
        var pages = new List<SourcePage>();
        foreach (var item in package.Spine)
        {
            var path = item.Item.Path!;
            if (container.ReadXml(path, out var problem) is not { } xml)
            {
                report.AddNotCarried($"{problem}: the page is left out.");
                continue;
            }
            var document = new ContentDocument(path, xml);
            foreach (var element in document.UnsupportedElements())
                report.AddNotCarried(element == "script"
                    ? $"{path}: its scripts are not carried over (never run: the reader runs nothing from a book)."
                    : $"{path}: its {element} elements are not carried over (the reader does not play or embed them).");
            var pictures = Pictures(document);
            FirstPicture ??= pictures.FirstOrDefault();
            var picture = item.FixedLayout ? pictures.FirstOrDefault() : null;
            if (item.FixedLayout && pictures.Count > 1)
                report.AddNotCarried($"{path}: only its first picture ({picture}) is kept as the page picture; {string.Join(", ", pictures.Skip(1))} {(pictures.Count == 2 ? "is" : "are")} not carried over.");
            if (!item.FixedLayout && pictures.Count > 0)
                report.AddNotCarried($"{path}: its pictures ({string.Join(", ", pictures)}) are not carried over: a reflowable page keeps its narrated text only.");
            var clips = Overlay(item.Item).Where(c => c.Text.Path == path).ToList();
            var overlayPath = item.Item.MediaOverlay is { } overlayId && package.Manifest.TryGetValue(overlayId, out var overlayItem) ? overlayItem.Path ?? "" : "";
            var groups = spoken && clips.Count == 0
                ? document.TextBlocks().Select(block => (IReadOnlyList<OverlayWord>)block.Select(word => new OverlayWord(word, null, 0, 0)).ToList()).ToList()
                : NarratedText.Read(document, clips, overlayPath, audio.Get, report, spoken);
            if (groups.Count == 0 && picture is null)
            {
                report.AddNotCarried(clips.Count == 0
                    ? $"{path}: left out: no media overlay narrates it and it has no page picture."
                    : $"{path}: left out: its media overlay narrates none of its words and it has no page picture.");
                continue;
            }
            if (groups.Count == 0)
                report.AddNotCarried($"{path}: no media overlay narrates its text, so the page shows its picture only.");
            pages.Add(new SourcePage(path, picture, groups));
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

    private List<string> Pictures(ContentDocument document)
    {
        var pictures = new List<string>();
        foreach (var href in document.Pictures())
        {
            if (EpubContainer.Resolve(document.Path, href, out var refusal) is { } reference)
                pictures.Add(reference.Path);
            else
                report.AddNotCarried($"a picture {refusal}.");
        }
        return pictures.Distinct(StringComparer.Ordinal).ToList();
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
