namespace Pageweaver.Forge.Narration;

/// <summary>One word of a narrated page: its stretch of the page clip and its own sound for taps.</summary>
/// <param name="Start">Start in the page clip, in milliseconds.</param>
/// <param name="End">End in the page clip, in milliseconds.</param>
/// <param name="Sound">The word's own clip: cut from the page clip, or spoken alone.</param>
/// <param name="IsCut">True when <paramref name="Sound"/> was cut from the page clip; false when it was spoken alone.</param>
/// <param name="Spoken">The word as spoken alone (its punctuation removed), the key of a clip spoken alone.</param>
internal sealed record NarratedWord(int Start, int End, PcmClip Sound, bool IsCut, string Spoken);
