/*
 * Runs GlyphPacking.Pack on lists of glyph sizes and checks the layout it returns, in which the
 * place at an index belongs to the size at that index and a width of zero marks a glyph that was
 * not placed. Cases gives each list with the number of glyphs that must be refused. The theory
 * walks the places in order and compares each one with those it has already accepted.
 */
using Pageweaver.Desktop.Rendering;
using Xunit;

namespace Pageweaver.Desktop.Tests.Rendering;

/// <summary>
/// The glyph atlas layout: every glyph with ink gets a place of its own inside the atlas, apart from the others by the
/// padding, whatever sizes a font's glyphs come in; glyphs with nothing to draw take no room and still give an atlas.
/// </summary>
public sealed class GlyphPackingTests
{
    /// <summary>
    /// A glyph with a zero side is skipped without counting as refused, while a negative or
    /// oversized one counts. With 36 of 40 glyphs refused, exactly four of 4000 x 4000 must find a
    /// place.
    /// </summary>
    public static TheoryData<string, (int, int)[], int> Cases() => new()
    {
        { "nothing to draw", [(0, 0), (0, 0), (0, 0)], 0 },
        { "no glyphs at all", [], 0 },
        { "one glyph", [(40, 70)], 0 },
        { "a page of letters", [.. Enumerable.Range(0, 200).Select(i => (20 + (i % 37), 60 + (i % 13)))], 0 },
        { "some empty among them", [(30, 60), (0, 0), (45, 72), (0, 64), (64, 0), (12, 70)], 0 },
        { "a glyph larger than any atlas", [(30, 60), (GlyphPacking.MaxSize, 40), (40, GlyphPacking.MaxSize + 5), (50, 60)], 2 },
        { "sizes no image has", [(-5, 20), (20, -5), (30, 30)], 2 },
        { "more than the biggest atlas holds", [.. Enumerable.Range(0, 40).Select(_ => (4000, 4000))], 36 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_with_ink_lies_inside_the_atlas_apart_from_the_others(string shape, (int, int)[] sizes, int refused)
    {
        const int padding = 1;

        var layout = GlyphPacking.Pack(sizes, padding);

        Assert.True(layout.Width is > 0 and <= GlyphPacking.MaxSize && layout.Height is > 0 and <= GlyphPacking.MaxSize, $"{shape}: {layout.Width} x {layout.Height}");
        Assert.Equal(refused, layout.Refused);
        Assert.Equal(sizes.Length, layout.Places.Length);
        var placed = new List<GlyphPacking.Place>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var place = layout.Places[i];
            if (place.Width == 0)
            {
                continue;
            }

            Assert.Equal(sizes[i], (place.Width, place.Height));
            Assert.True(place.X >= padding && place.Y >= padding && place.X + place.Width + padding <= layout.Width && place.Y + place.Height + padding <= layout.Height,
                $"{shape}: glyph {i} at {place} in {layout.Width} x {layout.Height}");
            // Both rectangles are grown by the padding and may touch but not overlap. With padding
            // 1, a glyph at X 1 and 40 wide grows to end at 42, so its neighbour may start at 43,
            // which leaves two free pixels between them.
            Assert.DoesNotContain(placed, other =>
                place.X - padding < other.X + other.Width + padding && other.X - padding < place.X + place.Width + padding
                && place.Y - padding < other.Y + other.Height + padding && other.Y - padding < place.Y + place.Height + padding);
            placed.Add(place);
        }

        // Unplaced glyphs are skipped above, so without this count an empty layout would pass. For
        // the sizes no image has, 3 - 2 leaves one glyph that must be placed.
        Assert.Equal(sizes.Count(s => s.Item1 != 0 && s.Item2 != 0) - refused, placed.Count);
    }
}
