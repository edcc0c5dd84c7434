namespace Pageweaver.Forge.Narration;

/// <summary>One word as the synthesiser spoke it: where it stands in the text and where its sound lies in the utterance.</summary>
/// <param name="TextIndex">Where the word begins in the text, in UTF-16 units from 0.</param>
/// <param name="Start">The word's first sound, in milliseconds from the utterance's start.</param>
/// <param name="End">The end of the word's sound: the pause after it, or the next word's start where none comes between.</param>
internal readonly record struct SpokenWord(int TextIndex, int Start, int End);
