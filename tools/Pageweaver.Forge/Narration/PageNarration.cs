namespace Pageweaver.Forge.Narration;

/// <summary>A page's narration clip and each of its words, in reading order.</summary>
/// <param name="Clip">The page clip.</param>
/// <param name="Words">One entry per word of the page, stanza by stanza.</param>
internal sealed record PageNarration(PcmClip Clip, IReadOnlyList<NarratedWord> Words);
