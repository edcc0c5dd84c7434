namespace Pageweaver.Forge.Narration;

/// <summary>A printed word as it is spoken on its own: without the punctuation around it.</summary>
internal static class SpokenForm
{
    private static readonly char[] Punctuation = ['.', ',', '!', '?', ';', ':', '"', '\u201C', '\u201D', '(', ')', '\u2018', '\u2019', '\''];

    /// <summary>The word without surrounding punctuation ("Cat." is "Cat", "\u201Cis\u201D" is "is").</summary>
    public static string Of(string printed) => printed.Trim(Punctuation);
}
