using System.Globalization;
using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>
/// The narrated text of one content document: each text element its overlay names becomes a group of timed words
/// (a stanza before it is split into lines). A clip that speaks one word times that word exactly; a clip that
/// speaks a sentence or a paragraph is spread over its words in proportion to their length. Word clips in a row
/// whose elements share a parent (the words of one sentence) make one group. A clip's times are cut to its file's
/// real length before anything is made from them.
/// </summary>
internal static class NarratedText
{
    /// <summary>
    /// The document's narrated words, grouped, in the overlay's order, each group with the element its first clip names;
    /// a clip whose element has no words (a picture) is a group of its own with no words and its stretch of the recording.
    /// What is not narrated is noted in the report.
    /// </summary>
    /// <param name="document">The content document.</param>
    /// <param name="clips">The overlay's pars that name elements of this document, in order.</param>
    /// <param name="overlay">The overlay's path, for the report.</param>
    /// <param name="audio">The book's audio, for the real length of each clip's file.</param>
    /// <param name="report">Where the spread and cut clips and the left-out text are noted.</param>
    /// <param name="spoken">True when a synthetic voice will read the words with times of its own, so no clip's time is spread.</param>
    public static IReadOnlyList<NarratedGroup> Read(
        ContentDocument document, IReadOnlyList<OverlayClip> clips, string overlay, Func<string, SourceAudio?> audio, ImportReport report, bool spoken = false)
    {
        var groups = new List<(List<OverlayWord> Words, XElement Element, OverlayWord? Wordless)>();
        var narrated = new HashSet<XElement>();
        var seen = new Dictionary<XElement, string>();
        XElement? lastWordParent = null;
        foreach (var clip in clips)
        {
            var place = $"{document.Path}#{clip.Text.Fragment}";
            if (document.Element(clip.Text.Fragment) is not { } element)
            {
                report.AddNotCarried($"{overlay} {clip.Id}: its text element {place} is not in the document, so its audio is not carried.");
                continue;
            }
            var words = ContentDocument.Words(element);
            if (words.Count == 0)
            {
                // A clip that reads a picture, or an element with no words, keeps its place in the page's narration.
                narrated.Add(element);
                var (from, to) = Bounded(clip, overlay, audio, report);
                if (clip.Audio is not null && to > from)
                    groups.Add(([], element, new OverlayWord("", clip.Audio, from, to)));
                lastWordParent = null;
                continue;
            }
            if (seen.TryGetValue(element, out var earlier))
                report.AddNotCarried($"{overlay} {clip.Id}: it reads the text element {place} again (as {earlier} did); the text is shown again with it.");
            seen.TryAdd(element, clip.Id);
            narrated.Add(element);
            var (begin, end) = Bounded(clip, overlay, audio, report);
            var timed = Spread(words, clip.Audio, begin, end);
            if (words.Count > 1 && !spoken)
                report.AddSpread($"{place} ({overlay} {clip.Id}): {words.Count} words over {end - begin} ms.");
            var parent = words.Count == 1 ? element.Parent : null;
            if (parent is not null && parent == lastWordParent)
                groups[^1].Words.AddRange(timed);
            else
                groups.Add(([.. timed], element, null));
            lastWordParent = parent;
        }
        var outside = document.WordsOutside(narrated);
        if (outside.Count > 0 && clips.Count > 0)
            report.AddNotCarried($"{document.Path}: {outside.Count} word{(outside.Count == 1 ? "" : "s")} that no overlay clip narrates {(outside.Count == 1 ? "is" : "are")} left out: \"{Shorten(outside)}\".");
        return [.. groups.Select(group => new NarratedGroup(group.Words, group.Element, group.Wordless))];
    }

    /// <summary>
    /// The words of one clip with their stretches of it: a single word takes the whole clip; several share it in
    /// proportion to their length in characters, each starting where the one before ends, the last ending with the clip.
    /// </summary>
    public static IReadOnlyList<OverlayWord> Spread(IReadOnlyList<string> words, string? audio, int begin, int end)
    {
        var lengths = words.Select(w => Math.Max(1, new StringInfo(w).LengthInTextElements)).ToList();
        var total = lengths.Sum();
        var timed = new List<OverlayWord>(words.Count);
        var before = 0;
        for (var i = 0; i < words.Count; i++)
        {
            var start = begin + (int)Math.Round((double)(end - begin) * before / total, MidpointRounding.AwayFromZero);
            before += lengths[i];
            var stop = begin + (int)Math.Round((double)(end - begin) * before / total, MidpointRounding.AwayFromZero);
            timed.Add(new OverlayWord(words[i], audio, start, stop));
        }
        return timed;
    }

    /// <summary>
    /// The clip's stretch of its file within the file's real length: a clip without an end runs to the file's end, one
    /// that ends past it ends there, and one that starts past it has no length. A file that cannot be read keeps the
    /// times the overlay gives (its words are silent; the page clip's cap bounds what they can size).
    /// </summary>
    private static (int Begin, int End) Bounded(OverlayClip clip, string overlay, Func<string, SourceAudio?> audio, ImportReport report)
    {
        if (clip.Audio is not { } file)
            return (clip.Begin, clip.End ?? clip.Begin);
        var source = audio(file);
        var wanted = clip.End ?? source?.Milliseconds ?? clip.Begin;
        if (source is null)
            return (clip.Begin, wanted);
        var length = source.Milliseconds;
        var begin = Math.Min(clip.Begin, length);
        var end = Math.Min(wanted, length);
        var asked = string.Create(CultureInfo.InvariantCulture, $"{overlay} {clip.Id}: its clip asks for {file} from {clip.Begin / 1000.0:0.000} s to {wanted / 1000.0:0.000} s");
        if (clip.Begin >= length && (wanted > length || clip.Begin > length))
            report.AddClamped(string.Create(CultureInfo.InvariantCulture, $"{asked}, but the file ends at {length / 1000.0:0.000} s: its words get no time and no voice."));
        else if (wanted > length)
            report.AddClamped(string.Create(CultureInfo.InvariantCulture, $"{asked}, but the file ends at {length / 1000.0:0.000} s: the clip ends there, its words spread over {(end - begin) / 1000.0:0.000} s."));
        return (begin, end);
    }

    private static string Shorten(IReadOnlyList<string> words)
    {
        var text = string.Join(' ', words.Take(12));
        return words.Count > 12 ? text + " ..." : text;
    }
}
