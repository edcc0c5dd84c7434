namespace Pageweaver.Forge.Epub;

/// <summary>A picture of a content document with the narrated text that goes with it, or a run of text with no picture.</summary>
/// <param name="Picture">The picture's path in the EPUB, or null.</param>
/// <param name="Groups">The narrated words, one group per text element (the words of one sentence together).</param>
/// <param name="Wordless">Stretches of the recording that read no words (a picture's), each with the number of the group it comes before (the group count for after them all).</param>
internal sealed record SourceSpread(string? Picture, IReadOnlyList<IReadOnlyList<OverlayWord>> Groups, IReadOnlyList<(int BeforeGroup, OverlayWord Stretch)> Wordless)
{
    /// <summary>A spread whose recording reads only words.</summary>
    public SourceSpread(string? picture, IReadOnlyList<IReadOnlyList<OverlayWord>> groups)
        : this(picture, groups, [])
    {
    }
}
