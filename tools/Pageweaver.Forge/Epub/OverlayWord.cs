namespace Pageweaver.Forge.Epub;

/// <summary>One word of an overlay's text element with the stretch of the book's audio that speaks it.</summary>
/// <param name="Text">The word as printed.</param>
/// <param name="Audio">The audio file's path in the EPUB, or null when the word has no audio.</param>
/// <param name="Begin">Where the word begins in that file, in milliseconds.</param>
/// <param name="End">Where it ends, in milliseconds.</param>
internal sealed record OverlayWord(string Text, string? Audio, int Begin, int End);
