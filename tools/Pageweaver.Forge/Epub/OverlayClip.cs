namespace Pageweaver.Forge.Epub;

/// <summary>One par of a media overlay: the text element it narrates and the audio clip that speaks it.</summary>
/// <param name="Id">The par's id, or its number in the overlay when it has none (for the report).</param>
/// <param name="Text">The text element: a content document and the id of the element in it.</param>
/// <param name="Audio">The audio file in the container, or null when the par has no audio (or its reference was refused).</param>
/// <param name="Begin">Where the clip begins in the audio file, in milliseconds.</param>
/// <param name="End">Where it ends, in milliseconds; null for the end of the file.</param>
internal sealed record OverlayClip(string Id, EpubReference Text, string? Audio, int Begin, int? End);
