namespace Pageweaver.Forge.Narration;

/// <summary>A text spoken in one go by the synthesiser: its sound and the words it reported, in order.</summary>
/// <param name="Clip">The sound, from the first word's start to the end of the last word.</param>
/// <param name="Words">The synthesiser's word events with their ends.</param>
/// <param name="Sounds">The start of every sounding phoneme (pauses left out), in milliseconds, in order.</param>
internal sealed record SpokenUtterance(PcmClip Clip, IReadOnlyList<SpokenWord> Words, IReadOnlyList<int> Sounds);
