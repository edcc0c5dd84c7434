/*
 * Checks FontAsset against DejaVu Sans, whose metrics are known: units are scaled by size / units
 * per em, and a text's width is built from advances and pair kerning. It also covers what belongs
 * to each font (id, material, data) and the refusal of bytes that are no font.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Tests.Fixtures;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets;

public class FontAssetTests
{
    /// <summary>
    /// Parsed once and shared by the tests here, which read from it and change nothing.
    /// </summary>
    private static readonly FontAsset Font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());

    [Fact]
    public void MetricsComeFromTheFontFile()
    {
        // DejaVu Sans: 2048 units per em, hhea ascender 1901 and descender -483, no line gap; "m" advances 1995 units.
        Assert.Equal(2048, Font.UnitsPerEm);
        Assert.Equal(1901, Font.Ascent);
        Assert.Equal(-483, Font.Descent);
        // 1995 * 40 / 2048 is about 38.965 pixels.
        Assert.Equal(1995f * 40f / 2048f, Font.GetAdvance('m', 40f), 4);
        // The descender is negative, so its size is added: 2384 * 40 / 2048 = 46.5625.
        Assert.Equal((1901f + 483f) * 40f / 2048f, Font.GetLineHeight(40f), 4);
    }

    [Theory]
    [InlineData("cat", 36f)]
    [InlineData("AVATAR", 50f)]
    [InlineData("jioni", 12.5f)]
    public void TextWidthIsTheAdvancesPlusKerning(string text, float size)
    {
        float expected = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Kerning belongs to a pair, so the first letter has none; "cat" takes three advances
            // and the kerning of "ca" and "at".
            expected += Font.GetAdvance(text[i], size) + (i > 0 ? Font.GetKerning(text[i - 1], text[i], size) : 0f);
        }

        Assert.Equal(expected, Font.MeasureWidth(text, size), 3);
        // Doubling the size must double the width, which would fail if advances were rounded to
        // whole pixels.
        Assert.Equal(Font.MeasureWidth(text, size) * 2f, Font.MeasureWidth(text, size * 2f), 3);
    }

    [Fact]
    public void KerningPullsPairsTogether()
    {
        Assert.True(Font.GetKerning('A', 'V', 100f) < 0f);
        Assert.True(Font.MeasureWidth("AV", 100f) < Font.GetAdvance('A', 100f) + Font.GetAdvance('V', 100f));
    }

    [Fact]
    public void EachFontHasItsOwnIdAndSharedMaterial()
    {
        var other = FontAsset.FromTrueType("Other", SystemFont.DejaVuSans());

        // Both fonts come from the same file, so the id cannot be derived from the font's content.
        Assert.NotEqual(Font.Id, other.Id);
        Assert.Equal("MainFont Material", Font.Material.Name);
        Assert.Equal(FontAsset.DistanceFieldShader, Font.Material.ShaderName);
        Assert.Equal(SystemFont.DejaVuSans().Length, Font.Data.Length);
    }

    /// <summary>
    /// An empty file and one of 14 bytes must both end in InvalidDataException, not in an index
    /// error from reading past the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    public void DataThatIsNoFontIsRefused(byte[] data)
    {
        var failure = Assert.Throws<InvalidDataException>(() => FontAsset.FromTrueType("bad", data));
        Assert.StartsWith("is not a TrueType font", failure.Message);
    }
}
