/*
 * Checks PicturePageLayout by laying out pictures with paragraphs and measuring the pages that
 * come back. Lay splits the paragraphs into words and hands them to one shared Layout, whose own
 * measurements the tests then use to find where a line ends. The page tests hold to one rule
 * throughout: the words of all the pages, read in order, must equal the words put in. The
 * remaining tests cover cutting an overwide word, the smallest font size, and SentenceEnds, which
 * the page-splitting test relies on.
 */
using Pageweaver.Forge.Generation;
using Pageweaver.Forge.PictureBooks;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Story;

namespace Pageweaver.Forge.Tests.PictureBooks;

/// <summary>Picture-book pages laid out from a picture and its paragraphs, checked as a child would see them: everything on the page, nothing covering anything.</summary>
public sealed class PicturePageLayoutTests
{
    private static readonly FontAsset Font = FontAsset.FromTrueType(LoadAssetFromJSON.MainFontName, File.ReadAllBytes(SampleLibrary.DebianAndika));
    /// <summary>
    /// Must stay below Font: static fields are set in the order they are written, so a Layout
    /// placed first would be given a null font.
    /// </summary>
    private static readonly PicturePageLayout Layout = new(Font);

    private const string Short = "Mouse was looking for a new house.";
    private const string Story = "\u201CYou can come and sleep with me,\u201D said Puppy. That night, Mouse\u2019s dreams were bouncy and muddy. "
        + "Mouse needed somewhere warm and dry. Mouse found a bookshelf nearby. That night, Mouse had warm and cosy dreams. "
        + "The moon came up over the hill and the owls sang to the stars. Everyone in the house was fast asleep.";

    private static IReadOnlyList<string> Words(string text) => text.Split(' ');

    /// <summary>
    /// A null picture lays out the text alone, and no paragraphs at all lays out the picture alone.
    /// The words here are plain strings, so the function that gives a word's text returns the word
    /// itself.
    /// </summary>
    private static IReadOnlyList<LaidOutPage<string>> Lay(PictureShape? picture, params string[] paragraphs) =>
        Layout.LaySpread(0, new PictureSpread<string>(picture, [.. paragraphs.Select(Words)]), word => word);

    /// <summary>
    /// The first two rows use the same 567 by 567 picture and differ only in their text, which
    /// moves from above-and-below to side by side: the amount of text counts as well as the
    /// picture's shape.
    /// </summary>
    public static TheoryData<string, int, int, string[], string> Shapes() => new()
    {
        { "square, one short line", 567, 567, [Short], nameof(PictureArrangement.Above) },
        { "square, two paragraphs", 567, 567, ["\u201CYou can come and sleep with me,\u201D said Puppy.", "\u201CThank you,\u201D said Mouse."], nameof(PictureArrangement.Beside) },
        { "tall", 600, 1200, [Short], nameof(PictureArrangement.Beside) },
        { "wide", 1600, 600, [Story], nameof(PictureArrangement.Above) },
        { "no text", 800, 600, [], nameof(PictureArrangement.PictureOnly) },
    };

    /// <summary>
    /// The shape's name doubles as the picture's key, which lets the test see that each page
    /// carries the picture it was given.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_picture_stands_beside_or_above_its_text_as_its_shape_suits_and_both_are_wholly_on_the_page(string shape, int width, int height, string[] paragraphs, string arrangement)
    {
        var pages = Lay(new PictureShape(shape, width, height), paragraphs);

        Assert.All(pages, page => Assert.Equal(arrangement, page.Arrangement.ToString()));
        Assert.All(pages, page => Assert.Equal(shape, page.Picture!.Key));
        foreach (var page in pages)
        {
            var box = page.Box!;
            // The picture may be scaled but not stretched: 600 by 1200 must stay at 0.5, to three
            // decimal places.
            Assert.Equal((double)width / height, box.Width / box.Height, 3);
            // The box is given by its centre and size in units 100 times larger than those of the
            // lines and margins. A centre of 3 and a width of 2 give edges at 200 and 400. Y grows
            // upwards, so Top is the larger value.
            var picture = (Left: (box.CentreX - box.Width / 2) * 100, Right: (box.CentreX + box.Width / 2) * 100, Bottom: (box.CentreY - box.Height / 2) * 100, Top: (box.CentreY + box.Height / 2) * 100);
            // Half a unit of slack absorbs rounding in the scaled box; the lines below get none.
            Assert.True(picture.Left >= PicturePageLayout.Left - 0.5f && picture.Right <= PicturePageLayout.Right + 0.5f, $"{shape}: the picture spans x {picture.Left} to {picture.Right}");
            Assert.True(picture.Bottom >= PicturePageLayout.Bottom - 0.5f && picture.Top <= PicturePageLayout.Top + 0.5f, $"{shape}: the picture spans y {picture.Bottom} to {picture.Top}");
            foreach (var line in page.Lines)
            {
                var right = line.X + Layout.LineLength(line.Words);
                Assert.True(line.X >= PicturePageLayout.Left && right <= PicturePageLayout.Right, $"{shape}: a line spans x {line.X} to {right}");
                // A line's Y is its middle, so it needs half the font size free above and below.
                Assert.InRange(line.Y, PicturePageLayout.Bottom + Layout.Size / 2, PicturePageLayout.Top - Layout.Size / 2);
                // A line is clear of the picture if it lies wholly to one side of it: left, right,
                // below or above. One of the four is enough.
                var clear = right <= picture.Left || line.X >= picture.Right || line.Y + Layout.Size / 2 <= picture.Bottom || line.Y - Layout.Size / 2 >= picture.Top;
                Assert.True(clear, $"{shape}: the line \"{string.Join(' ', line.Words)}\" at ({line.X}, {line.Y}) covers the picture");
            }
        }
        Assert.Equal(paragraphs.SelectMany(Words), pages.SelectMany(p => p.Lines).SelectMany(l => l.Words));
    }

    /// <summary>
    /// A size of 0 by 0 stands for no picture, and such a page may hold up to 18 lines.
    /// </summary>
    [Theory]
    [InlineData(567, 567, PicturePageLayout.MaxLinesBeside)]
    [InlineData(1600, 600, PicturePageLayout.MaxLinesBelow)]
    [InlineData(0, 0, 18)]
    public void Text_that_does_not_fit_goes_on_over_pages_split_between_sentences_at_one_size(int width, int height, int mostLines)
    {
        var paragraphs = new[] { Story, Story, Story, Story, Story, Story, Short };
        var pages = Lay(width == 0 ? null : new PictureShape("picture", width, height), paragraphs);

        Assert.True(pages.Count > 1);
        Assert.All(pages, page => Assert.InRange(page.Lines.Count, 1, mostLines));
        // The last word on a page must end a sentence, so a reader never turns the page in the
        // middle of one. This holds because no sentence in these paragraphs is longer than a page.
        Assert.All(pages, page => Assert.True(SentenceEnds.Ends(page.Lines[^1].Words[^1]), $"a page ends with \"{page.Lines[^1].Words[^1]}\""));
        // The picture keeps its place and size from page to page, even on a last page with little
        // text.
        Assert.All(pages, page => Assert.Equal(pages[0].Box, page.Box));
        Assert.Equal(paragraphs.SelectMany(Words), pages.SelectMany(p => p.Lines).SelectMany(l => l.Words));
        // Each line keeps to its own paragraph, so a voice reads every paragraph in one go.
        Assert.Equal(Enumerable.Range(0, paragraphs.Length), pages.SelectMany(p => p.Lines).Select(l => l.Paragraph).Distinct());
    }

    /// <summary>
    /// Seven words repeated 30 times make 210 words with a single full stop at the end. There is no
    /// sentence end to split at, so a page may stop after any line, but the line limit and the word
    /// order still hold.
    /// </summary>
    [Fact]
    public void A_sentence_longer_than_a_page_is_split_between_its_lines()
    {
        var sentence = string.Join(' ', Enumerable.Repeat("and the cat sat on the mat", 30)) + ".";
        var pages = Lay(new PictureShape("picture", 567, 567), sentence);

        Assert.True(pages.Count > 1);
        Assert.All(pages, page => Assert.InRange(page.Lines.Count, 1, PicturePageLayout.MaxLinesBeside));
        Assert.Equal(Words(sentence), pages.SelectMany(p => p.Lines).SelectMany(l => l.Words));
    }

    /// <summary>
    /// The pieces joined must give the word back exactly, so a cut adds no hyphen. The two cases
    /// use different widths to show that the limit passed in is the one obeyed.
    /// </summary>
    [Theory]
    [InlineData(5000, 1520)]
    [InlineData(60, 400)]
    public void A_word_wider_than_a_line_is_cut_into_pieces_that_fit(int letters, float width)
    {
        var word = new string('w', letters);
        var pieces = Layout.Pieces(word, width);

        Assert.True(pieces.Count > 1);
        Assert.Equal(word, string.Concat(pieces));
        Assert.All(pieces, piece => Assert.True(Layout.LitWidth([piece]) <= width, $"a piece of {piece.Length} letters is {Layout.LitWidth([piece])} wide"));
    }

    [Fact]
    public void A_word_that_fits_is_its_own_only_piece()
    {
        Assert.Equal(["Mouse"], Layout.Pieces("Mouse", 400));
    }

    /// <summary>
    /// The size is checked when the layout is made, so one that is too small fails before any page
    /// is laid out.
    /// </summary>
    [Fact]
    public void Words_are_never_smaller_than_the_sample_library_level_three_text()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PicturePageLayout(Font, PicturePageLayout.SmallestFontSize - 1));
    }

    /// <summary>
    /// Closing quotes are looked past to the mark before them: a full stop then a quote ends a
    /// sentence, a comma then a quote does not. The ideographic full stop counts too, and a word
    /// with no mark, such as "Mr", does not end one.
    /// </summary>
    [Theory]
    [InlineData("house.", true)]
    [InlineData("Mouse.\u201D", true)]
    [InlineData("me?'", true)]
    [InlineData("\u3002", true)]
    [InlineData("me,\u201D", false)]
    [InlineData("Mr", false)]
    public void A_sentence_ends_at_a_full_stop_question_or_exclamation_before_any_closing_quote(string word, bool ends)
    {
        Assert.Equal(ends, SentenceEnds.Ends(word));
    }
}
