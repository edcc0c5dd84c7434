using Pageweaver.Forge.Narration;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Packing;

/// <summary>
/// Writes a page read by the synthetic voice into its bundle: the page clip, and each word's own clip, cut from the
/// page where the cut falls in quiet, else the word spoken alone (written once and shared by every page that says it).
/// </summary>
/// <param name="bundle">The bundle being written.</param>
/// <param name="encoder">The Ogg encoder.</param>
/// <param name="prefix">What the clips' names start with after "page_" and "word_", so several languages share one bundle ("" or "en_").</param>
internal sealed class SpokenClips(BundleFolder bundle, OggEncoder encoder, string prefix = "")
{
    private readonly Dictionary<string, string> alone = new(StringComparer.Ordinal);

    /// <summary>Writes the page's narration and word clips, and gives the page its clip and its words' times.</summary>
    /// <exception cref="ToolException">oggenc is missing or failed.</exception>
    public void Write(PageClass page, PageNarration narration, int number)
    {
        page.audioFile = $"page_{prefix}{number:D2}";
        var clips = new List<(PcmClip, string, string)> { (narration.Clip, page.audioFile, "pages") };
        var stamps = new TimeStampClass[narration.Words.Count];
        for (var w = 0; w < stamps.Length; w++)
        {
            var word = narration.Words[w];
            string name;
            if (word.IsCut)
            {
                name = $"word_{prefix}{number:D2}_{w:D3}";
                clips.Add((word.Sound, name, "words"));
            }
            else if (!alone.TryGetValue(word.Spoken, out name!))
            {
                name = $"word_{prefix}said_{alone.Count:D3}";
                alone[word.Spoken] = name;
                clips.Add((word.Sound, name, "words"));
            }
            stamps[w] = new TimeStampClass { start = word.Start, wordIdx = w, audio = name, end = word.End, starWord = "No" };
        }
        page.timestamps = stamps;
        bundle.AddClips(clips, encoder);
    }
}
