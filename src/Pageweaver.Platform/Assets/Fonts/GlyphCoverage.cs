using System.Globalization;
using System.Text;

namespace Pageweaver.Platform.Assets.Fonts;

/// <summary>
/// Which characters of a word a book's font cannot draw: those the <see cref="FallbackFont"/> draws instead, and those
/// no font here draws (shown as the font's empty box). Invisible format and control characters are not counted.
/// </summary>
public static class GlyphCoverage
{
    /// <summary>The word's characters the font lacks and the fallback font draws, each once, in order.</summary>
    public static IReadOnlyList<int> InFallback(FontAsset font, string word) =>
        Visible(word).Where(c => !font.HasGlyph(c) && !font.LacksEverywhere(c)).Distinct().ToList();

    /// <summary>The word's characters that neither the font nor the fallback font draws, each once, in order.</summary>
    public static IReadOnlyList<int> Nowhere(FontAsset font, string word) =>
        Visible(word).Where(font.LacksEverywhere).Distinct().ToList();

    /// <summary>The characters as a reader of a report finds them: each itself and its code, "日 (U+65E5), 本 (U+672C)".</summary>
    public static string Describe(IEnumerable<int> codepoints) =>
        string.Join(", ", codepoints.Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})"));

    private static IEnumerable<int> Visible(string word)
    {
        foreach (var rune in word.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.SpaceSeparator))
            {
                yield return rune.Value;
            }
        }
    }
}
