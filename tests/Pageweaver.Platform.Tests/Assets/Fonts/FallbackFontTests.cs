using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Fonts;

/// <summary>
/// A book's font (Andika, Debian's fonts-sil-andika) and the fallback (DejaVu Sans): each character is measured in the
/// font that has it, so a Hebrew or Georgian word gets its real width instead of a row of empty boxes.
/// </summary>
public sealed class FallbackFontTests
{
    private const string AndikaPath = "/usr/share/fonts/truetype/andika/Andika-Regular.ttf";
    private static readonly FontAsset Andika = FontAsset.FromTrueType("MainFont", File.ReadAllBytes(AndikaPath));
    private static readonly FontAsset DejaVu = FallbackFont.Font ?? throw new InvalidOperationException($"DejaVu Sans is not at {FallbackFont.DebianPath}.");

    // The width column: the font the word's characters are measured in; a mixed word is as wide as its characters each
    // measured in its own font, with no kerning across the two.
    [Theory]
    [InlineData("cat", "book", "", "")]
    [InlineData("ŋombe", "book", "", "")]
    [InlineData("a\u200Db", "book", "", "")]
    [InlineData("שלום", "fallback", "ש (U+05E9), ל (U+05DC), ו (U+05D5), ם (U+05DD)", "")]
    [InlineData("ქართ", "fallback", "ქ (U+10E5), ა (U+10D0), რ (U+10E0), თ (U+10D7)", "")]
    [InlineData("日本", "book", "", "日 (U+65E5), 本 (U+672C)")]
    [InlineData("Ωש日", "mixed", "ש (U+05E9)", "日 (U+65E5)")]
    public void Each_character_is_measured_in_the_font_that_draws_it(string word, string width, string inFallback, string nowhere)
    {
        const float size = 40f;

        Assert.Equal(inFallback, GlyphCoverage.Describe(GlyphCoverage.InFallback(Andika, word)));
        Assert.Equal(nowhere, GlyphCoverage.Describe(GlyphCoverage.Nowhere(Andika, word)));
        var measured = Andika.MeasureWidth(word, size);
        switch (width)
        {
            case "book":
                Assert.All(word.EnumerateRunes(), rune => Assert.Same(Andika, Andika.FaceFor(rune.Value)));
                break;
            case "fallback":
                Assert.Equal(DejaVu.MeasureWidth(word, size), measured, 3);
                Assert.All(word.EnumerateRunes(), rune => Assert.Same(DejaVu, Andika.FaceFor(rune.Value)));
                break;
            default:
                var parts = word.EnumerateRunes().Sum(rune => (Andika.HasGlyph(rune.Value) || !DejaVu.HasGlyph(rune.Value) ? Andika : DejaVu).MeasureWidth(rune.ToString(), size));
                Assert.Equal(parts, measured, 3);
                break;
        }
    }

    [Theory]
    [InlineData("שלום", true)]
    [InlineData("שלום.", true)]
    [InlineData("سلام", true)]
    [InlineData("cat", false)]
    [InlineData("cat שלום", false)]
    [InlineData("123", false)]
    [InlineData("", false)]
    public void A_word_of_right_to_left_letters_reads_right_to_left(string word, bool rightToLeft)
    {
        Assert.Equal(rightToLeft, TextDirection.IsRightToLeft(word));
    }
}
