namespace Pageweaver.Forge.Narration;

/// <summary>One word to narrate: its own trimmed clip, its clip name and the pause that follows it on the page.</summary>
/// <param name="Clip">The word's sound, on the millisecond grid.</param>
/// <param name="ClipName">Name of the word's clip in the bundle.</param>
/// <param name="PauseAfter">Silence after the word in the page clip, in milliseconds (a multiple of the grid).</param>
internal sealed record NarratedWord(PcmClip Clip, string ClipName, int PauseAfter);
