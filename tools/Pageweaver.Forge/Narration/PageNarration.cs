namespace Pageweaver.Forge.Narration;

/// <summary>A page's narration clip and the timing of each of its words in it.</summary>
/// <param name="Clip">The page clip.</param>
/// <param name="Words">One timing per word of the page, in reading order.</param>
internal sealed record PageNarration(PcmClip Clip, IReadOnlyList<WordTiming> Words);
