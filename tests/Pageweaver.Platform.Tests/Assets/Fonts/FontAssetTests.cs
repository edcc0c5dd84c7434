/*
 * Checks that FontAsset reads metrics and widths correctly from an intact DejaVu Sans, and that
 * FromTrueType meets damaged files with InvalidDataException and a reason. The damage comes in two
 * forms: random cuts and garbling driven by a seed, where refusal and a usable font are both
 * accepted, and single edits to the header or table directory, where the exact message is
 * required.
 */
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Fonts;

public class FontAssetTests
{
    private static readonly FontAsset Font = FontAsset.FromTrueType("MainFont", SystemFont.DejaVuSans());

    [Fact]
    public void Metrics_come_from_the_font_file()
    {
        // DejaVu Sans: 2048 units per em, hhea ascender 1901 and descender -483, no line gap; "m" advances 1995 units.
        Assert.Equal(2048, Font.UnitsPerEm);
        Assert.Equal(1901, Font.Ascent);
        Assert.Equal(-483, Font.Descent);
        Assert.Equal(1995f * 40f / 2048f, Font.GetAdvance('m', 40f), 4);
        Assert.Equal((1901f + 483f) * 40f / 2048f, Font.GetLineHeight(40f), 4);
    }

    [Theory]
    [InlineData("cat", 36f)]
    [InlineData("AVATAR", 50f)]
    [InlineData("jioni", 12.5f)]
    public void Text_width_is_the_advances_plus_kerning(string text, float size)
    {
        float expected = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // A kerning value is added from the second letter on, since it belongs to the pair
            // formed with the letter before.
            expected += Font.GetAdvance(text[i], size) + (i > 0 ? Font.GetKerning(text[i - 1], text[i], size) : 0f);
        }

        Assert.Equal(expected, Font.MeasureWidth(text, size), 3);
        Assert.Equal(Font.MeasureWidth(text, size) * 2f, Font.MeasureWidth(text, size * 2f), 3);
    }

    [Fact]
    public void Kerning_pulls_pairs_together()
    {
        Assert.True(Font.GetKerning('A', 'V', 100f) < 0f);
        Assert.True(Font.MeasureWidth("AV", 100f) < Font.GetAdvance('A', 100f) + Font.GetAdvance('V', 100f));
    }

    [Fact]
    public void Each_font_has_its_own_id_and_shared_material()
    {
        var other = FontAsset.FromTrueType("Other", SystemFont.DejaVuSans());

        // The two fonts share the same bytes but must still be told apart by id.
        Assert.NotEqual(Font.Id, other.Id);
        Assert.Equal("MainFont Material", Font.Material.Name);
        Assert.Equal(FontAsset.DistanceFieldShader, Font.Material.ShaderName);
        Assert.Equal(SystemFont.DejaVuSans().Length, Font.Data.Length);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    public void Data_that_is_no_font_is_refused(byte[] data)
    {
        var failure = Assert.Throws<InvalidDataException>(() => FontAsset.FromTrueType("bad", data));
        Assert.StartsWith("is not a TrueType font", failure.Message);
    }
    /// <summary>
    /// Each seed is a test case of its own, so a failure names the seed that caused it; the 300
    /// seeds split evenly over the three kinds of damage.
    /// </summary>
    public static TheoryData<int> DamageSeeds()
    {
        var seeds = new TheoryData<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            seeds.Add(seed);
        }

        return seeds;
    }

    /// <summary>
    /// A font garbled or cut short anywhere (as a damaged book's file may be) is refused with a reason, or read and
    /// measured; before the font check the font code followed broken offsets outside the file and ended the process.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamageSeeds))]
    public void A_damaged_font_is_refused_or_read_but_never_read_outside_its_file(int seed)
    {
        // The seed fixes the whole sequence of random numbers, so the same damage can be made
        // again from the seed alone.
        var random = new Random(seed);
        var data = SystemFont.DejaVuSans();
        if (seed % 3 == 0)
        {
            // Keeps between 0 and all but one of the bytes, so an empty file is possible too.
            data = data[..random.Next(data.Length)];
        }
        else
        {
            // Garble from the table directory on, a byte every few dozen or, for some seeds, only a few bytes in all.
            var step = seed % 3 == 1 ? 64 : data.Length / 8;
            // The first hit lies at byte 12 to 27, past the 12-byte header, so the signature and
            // table count stay whole and the damage reaches the checks behind them.
            for (int i = 12 + random.Next(16); i < data.Length; i += 1 + random.Next(step))
            {
                data[i] = (byte)random.Next(256);
            }
        }

        FontAsset font;
        // Both outcomes pass, but an exception of another type is not caught and fails the test.
        try
        {
            font = FontAsset.FromTrueType("damaged", data);
        }
        catch (InvalidDataException refused)
        {
            Assert.StartsWith("is ", refused.Message);
            return;
        }

        // The texts reach different parts of the font: plain letters, kerning pairs, accented and
        // other non-ASCII letters, and a character above U+FFFF that takes two chars.
        foreach (var text in new[] { "The cat sat.", "Paka na mbwa", "AVATAR ÀÉÎõü ŋ€", "\U0001F600" })
        {
            // Garbled advances may give a wrong width, so the check asks for a finite number and
            // not for a particular one.
            Assert.True(float.IsFinite(font.MeasureWidth(text, 40f)));
        }

        Assert.True(float.IsFinite(font.GetLineHeight(40f)));
        // U+10FFFF is the last code point and is no character, so even a garbled character map
        // must not claim a glyph for it.
        Assert.False(font.HasGlyph(0x10FFFF));
    }

    /// <summary>
    /// Bytes 4 and 5 hold the table count, so 0xFF in both claims 65535 records of 16 bytes, more
    /// than the file holds; bytes 0 and 1 belong to the signature.
    /// </summary>
    [Theory]
    [InlineData(4, 0xFF, "is a broken TrueType font: the file table is damaged (a structure runs past its end)")]
    [InlineData(0, 0x4F, "is not a TrueType font with glyph outlines")]
    public void A_broken_header_is_refused_with_its_reason(int at, byte value, string message)
    {
        var data = SystemFont.DejaVuSans();
        data[at] = value;
        data[at + 1] = value;

        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => FontAsset.FromTrueType("bad", data)).Message);
    }

    /// <summary>
    /// The field is an offset within a 16-byte table record: 8 is where the table starts, 12 is its
    /// length, and 0 stands for spoiling the tag itself.
    /// </summary>
    [Theory]
    [InlineData("glyf", 8, "is a broken TrueType font: its glyf table lies outside the file")]
    [InlineData("cmap", 12, "is a broken TrueType font: its cmap table lies outside the file")]
    [InlineData("head", 0, "is a broken TrueType font: it has no head table")]
    public void A_table_directory_that_lies_is_refused_with_its_reason(string tag, int field, string message)
    {
        var data = SystemFont.DejaVuSans();
        var tables = (data[4] << 8) | data[5];
        // Records follow the 12-byte header, so they start at 12, 28, 44 and so on; Single fails
        // the test if the tag is missing or appears twice.
        var record = Enumerable.Range(0, tables).Select(i => 12 + (16 * i)).Single(r => System.Text.Encoding.ASCII.GetString(data, r, 4) == tag);
        if (field == 0)
        {
            // Turns "head" into "xead", so the table is still in the file but cannot be found by
            // name.
            data[record] = (byte)'x';
        }
        else
        {
            // The value fits a signed 32-bit integer, but adding more than 15 to it does not, so a
            // bounds check that sums offset and length in 32 bits would wrap around and let it
            // pass.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + field), 0x7FFFFFF0);
        }

        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => FontAsset.FromTrueType("bad", data)).Message);
    }
}
