using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Fonts;

/// <summary>
/// A book's font (Andika, Debian's fonts-sil-andika) and the fallbacks (DejaVu Sans, the Noto fonts, Droid Sans Fallback, Nanum Gothic): each character is measured in the
/// font that has it, so a Hebrew or Georgian word gets its real width instead of a row of empty boxes.
/// </summary>
public sealed class FallbackFontTests
{
    private const string AndikaPath = "/usr/share/fonts/truetype/andika/Andika-Regular.ttf";
    private static readonly FontAsset Andika = FontAsset.FromTrueType("MainFont", File.ReadAllBytes(AndikaPath));
    private static readonly FontAsset DejaVu = FallbackFont.Font ?? throw new InvalidOperationException($"DejaVu Sans is not at {FallbackFont.DebianPath}.");

    // The faces column: the font each character is measured and drawn in, in order. A word is as wide as its characters
    // each measured in its own font, with no kerning across two fonts.
    [Theory]
    [InlineData("cat", "MainFont MainFont MainFont", "", "")]
    [InlineData("ŋombe", "MainFont MainFont MainFont MainFont MainFont", "", "")]
    [InlineData("שלום", "DejaVu_Sans DejaVu_Sans DejaVu_Sans DejaVu_Sans", "ש (U+05E9), ל (U+05DC), ו (U+05D5), ם (U+05DD)", "")]
    [InlineData("ქართ", "DejaVu_Sans DejaVu_Sans DejaVu_Sans DejaVu_Sans", "ქ (U+10E5), ა (U+10D0), რ (U+10E0), თ (U+10D7)", "")]
    [InlineData("বই", "NotoSansBengali NotoSansBengali", "ব (U+09AC), ই (U+0987)", "")]
    [InlineData("ሰላም", "NotoSansEthiopic NotoSansEthiopic NotoSansEthiopic", "ሰ (U+1230), ላ (U+120B), ም (U+121D)", "")]
    [InlineData("日本", "Droid_Sans_Fallback Droid_Sans_Fallback", "日 (U+65E5), 本 (U+672C)", "")]
    [InlineData("ねこ。", "Droid_Sans_Fallback Droid_Sans_Fallback Droid_Sans_Fallback", "ね (U+306D), こ (U+3053), 。 (U+3002)", "")]
    [InlineData("这是猫", "Droid_Sans_Fallback Droid_Sans_Fallback Droid_Sans_Fallback", "这 (U+8FD9), 是 (U+662F), 猫 (U+732B)", "")]
    [InlineData("한글", "Nanum_Gothic Nanum_Gothic", "한 (U+D55C), 글 (U+AE00)", "")]
    [InlineData("Ωשব\uE000", "MainFont DejaVu_Sans NotoSansBengali MainFont", "ש (U+05E9), ব (U+09AC)", "\uE000 (U+E000)")]
    public void Each_character_is_measured_in_the_font_that_draws_it(string word, string faces, string inFallback, string nowhere)
    {
        const float size = 40f;

        Assert.Equal(inFallback, GlyphCoverage.Describe(GlyphCoverage.InFallback(Andika, word)));
        Assert.Equal(nowhere, GlyphCoverage.Describe(GlyphCoverage.Nowhere(Andika, word)));
        var runes = word.EnumerateRunes().ToList();
        Assert.Equal(faces, string.Join(' ', runes.Select(rune => Andika.FaceFor(rune.Value).Name.Replace(' ', '_'))));
        var parts = runes.Sum(rune => Andika.FaceFor(rune.Value).MeasureWidth(rune.ToString(), size));
        Assert.Equal(parts, Andika.MeasureWidth(word, size), 3);
        Assert.True(Andika.MeasureInk(word, size) is { Width: > 0 });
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
