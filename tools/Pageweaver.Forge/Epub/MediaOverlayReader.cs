/*
 * Flattens a SMIL overlay into a list of clips, each tying a text element to a stretch of audio.
 * Read walks the pars and drops those whose text cannot be resolved, while ReadAudio turns trouble
 * with the audio into a silent clip, so the words are kept. Problems go to the report and are not
 * thrown.
 */
using System.Xml.Linq;

namespace Pageweaver.Forge.Epub;

/// <summary>Reads a media overlay (SMIL): its pars in document order, through any nesting of seqs.</summary>
internal static class MediaOverlayReader
{
    /// <summary>Every par of the overlay that names a text element, in order; what cannot be read is noted in the report.</summary>
    public static IReadOnlyList<OverlayClip> Read(EpubContainer container, string path, ImportReport report)
    {
        if (container.ReadXml(path, out var problem) is not { } smil)
        {
            report.AddNotCarried($"media overlay {problem}: its pages are not narrated.");
            return [];
        }
        var clips = new List<OverlayClip>();
        // Counts skipped pars too, so "par 3" in a note is the third par in the document even if
        // the first was left out.
        var number = 0;
        // Matching on the local name accepts a par whatever its namespace prefix, and Descendants
        // reaches into nested seqs in document order.
        foreach (var par in smil.Descendants().Where(e => e.Name.LocalName == "par"))
        {
            number++;
            var id = (string?)par.Attribute("id") ?? $"par {number}";
            var text = par.Elements().FirstOrDefault(e => e.Name.LocalName == "text");
            var audio = par.Elements().FirstOrDefault(e => e.Name.LocalName == "audio");
            if (text?.Attribute("src") is not { } src)
            {
                report.AddNotCarried($"{path} {id}: it names no text element and is left out.");
                continue;
            }
            // The reference is resolved against the overlay's own path, not that of the page it
            // narrates.
            if (EpubContainer.Resolve(path, src.Value, out var refusal) is not { } reference)
            {
                report.AddNotCarried($"{path} {id}: its text {refusal}.");
                continue;
            }
            clips.Add(ReadAudio(path, id, reference, audio, report));
        }
        if (clips.Count == 0)
            report.AddNotCarried($"media overlay {path} has no par with a text element.");
        return clips;
    }

    private static OverlayClip ReadAudio(string path, string id, EpubReference text, XElement? audio, ImportReport report)
    {
        if (audio?.Attribute("src") is not { } src)
        {
            report.AddNotCarried($"{path} {id}: it has no audio, so no recording reads its words.");
            return new OverlayClip(id, text, null, 0, 0);
        }
        if (EpubContainer.Resolve(path, src.Value, out var refusal) is not { } file)
        {
            report.AddNotCarried($"{path} {id}: its audio {refusal}; its words are silent.");
            return new OverlayClip(id, text, null, 0, 0);
        }
        var beginText = (string?)audio.Attribute("clipBegin");
        var endText = (string?)audio.Attribute("clipEnd");
        // A missing clipBegin means the start of the file and a missing clipEnd leaves end null,
        // meaning an open end. A time that is present but unreadable also gives null, so the check
        // below looks at endText to tell the two apart.
        var begin = beginText is null ? 0 : SmilClock.Milliseconds(beginText);
        var end = endText is null ? null : SmilClock.Milliseconds(endText);
        // Comparing with a null end is false, so an open-ended clip passes. A clip from 5000 to
        // 3000 is refused, while equal times are accepted.
        if (begin is null || (endText is not null && end is null) || end < begin)
        {
            report.AddNotCarried($"{path} {id}: its clip times (\"{beginText}\" to \"{endText}\") are not readable, so its words are silent.");
            return new OverlayClip(id, text, null, 0, 0);
        }
        return new OverlayClip(id, text, file.Path, begin.Value, end);
    }
}
