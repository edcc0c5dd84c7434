/*
 * Checks the text of the shipped books in two ways: how it grows from level to level, and whether
 * it fits the canvas. The first test lines up the three levels of a language page by page, so they
 * must agree in page count before they are compared. The second measures each line with the
 * bundle's own font, assuming the worst case in which all its words are enlarged at once.
 */
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Platform.Rendering;
using Pageweaver.StoryDocument;

namespace Pageweaver.Forge.Tests.Library;

public class ReadingLevelTests
{
    /// <summary>The size a lit word grows to, against its own.</summary>
    private const float HighlightGrowth = 1.5f;

    /// <summary>The space that follows every word of a stanza, in canvas units.</summary>
    private const float WordSpace = 30f;

    /// <summary>
    /// Counts across all texts of a page; null texts count as zero words.
    /// </summary>
    private static int Words(StoryBookJson story, int page) => (story.pages![page].texts ?? []).Sum(t => t.text.Split(' ').Length);

    [Theory]
    [MemberData(nameof(ShippedBundle.Names), MemberType = typeof(ShippedBundle))]
    public void Each_level_of_a_book_says_more_than_the_level_below_it_over_the_same_pages(string name)
    {
        using var bundle = new ShippedBundle(name);
        foreach (var language in new[] { "en", "sw" })
        {
            // List index 0 holds level 1, which is why the messages add one to the index.
            var levels = Enumerable.Range(1, 3).Select(level => bundle.Story($"{name}_{language}_l{level}.json")).ToList();
            Assert.All(levels, story => Assert.Equal(levels[0].pages!.Length, story.pages!.Length));
            for (int level = 1; level < levels.Count; level++)
            {
                // The total over the book must strictly grow, while a single page may keep its
                // count: 5, 8 and 8 words may become 5, 9 and 8, but not 4, 12 and 8.
                Assert.True(
                    Enumerable.Range(0, levels[0].pages!.Length).Sum(p => Words(levels[level], p)) > Enumerable.Range(0, levels[0].pages!.Length).Sum(p => Words(levels[level - 1], p)),
                    $"{name} {language}: level {level + 1} says no more than level {level}");
                for (int page = 0; page < levels[0].pages!.Length; page++)
                {
                    Assert.True(Words(levels[level], page) >= Words(levels[level - 1], page), $"{name} {language} page {page}: level {level + 1} has fewer words than level {level}");
                    // Label, image and position must agree in the same order, so levels differ in
                    // their words and not in the scene; other properties of the objects are not
                    // compared.
                    Assert.Equal(
                        levels[level - 1].pages![page].gameObjects!.Select(g => (g.label, g.imageName, g.posX, g.posY)),
                        levels[level].pages![page].gameObjects!.Select(g => (g.label, g.imageName, g.posX, g.posY)));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedBundle.Names), MemberType = typeof(ShippedBundle))]
    public void Every_line_of_every_level_stays_on_the_page_with_all_its_words_grown_as_a_lit_word_grows(string name)
    {
        using var bundle = new ShippedBundle(name);
        // Measured with the font from the bundle itself, so replacing that font changes the
        // widths.
        var font = FontAsset.FromTrueType("MainFont", bundle.Asset("MainFont", "font"));
        foreach (var document in bundle.Documents)
        {
            var story = bundle.Story(document);
            foreach (var text in story.pages!.SelectMany(p => p.texts ?? []))
            {
                // Each word adds its enlarged width and one space, the last word included: words
                // of 100 and 200 units give 150 + 30 + 300 + 30 = 510.
                float width = text.text.Split(' ').Sum(word => (font.MeasureWidth(word, story.textFontSize) * HighlightGrowth) + WordSpace);
                // A line with a custom position starts at x and runs to the right; any other is
                // centred on zero, so a width of 510 spans -255 to 255.
                var (left, right) = text.customPosition ? (text.x, text.x + width) : (-width / 2, width / 2);
                // Canvas coordinates have zero in the middle, so each side offers half of the
                // reference width.
                Assert.True(left >= -Canvas.ReferenceWidth / 2 && right <= Canvas.ReferenceWidth / 2, $"{document}: \"{text.text}\" spans {left:0} to {right:0}");
            }
        }
    }
}
