/*
 * Checks how a story gets one of the shelf's three levels, from the mapping of the source's level
 * through the order of choice to the estimate made from the text. The texts are built in memory by
 * the Text helper, so nothing is read from disk.
 */
using Pageweaver.Forge.Storybook;

namespace Pageweaver.Forge.Tests.Storybook;

public sealed class StoryLevelTests
{
    /// <summary>
    /// Each string becomes a page of a single paragraph. The level is text, as the source wrote it,
    /// so it may be no number at all.
    /// </summary>
    private static StoryText Text(string language, string? level, params string[] pages) =>
        new(language, "T", [.. pages.Select(page => (IReadOnlyList<string>)[page])], new StoryCredits(null, null, null, null), level);

    /// <summary>
    /// Pages of four or five words, which the estimate puts at level 1.
    /// </summary>
    private static readonly string[] FirstWords = ["I like to read.", "Who can I read to?", "My mother is busy."];

    /// <summary>
    /// Levels 3 to 5 share the shelf's highest, and a number outside 1 to 5 gives null, not the
    /// nearest level.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(0, null)]
    [InlineData(6, null)]
    public void The_sources_five_levels_go_under_the_shelfs_three(int source, int? shelf) =>
        Assert.Equal(shelf, StoryLevel.FromSource(source));

    /// <summary>
    /// "7" and "two" end the same way: a written level that cannot be used is quoted in the reason
    /// and the estimate takes over.
    /// </summary>
    [Theory]
    [InlineData(null, "4", 3, "level 3, from the source's level 4")]
    [InlineData(2, "4", 2, "level 2, as asked with --level")]
    [InlineData(null, "7", 1, "level 1, the source's level \"7\" (en) is not one of 1 to 5, so estimated from the en text")]
    [InlineData(null, "two", 1, "level 1, the source's level \"two\" (en) is not one of 1 to 5, so estimated from the en text")]
    [InlineData(null, null, 1, "level 1, estimated from the en text")]
    public void The_level_asked_for_wins_then_the_sources_then_the_estimate(int? asked, string? written, int level, string said)
    {
        var (chosen, why) = StoryLevel.Choose(asked, [Text("en", written, FirstWords)]);

        Assert.Equal(level, chosen);
        // Only the start is compared, as the reason may go on after the part given in the row.
        Assert.StartsWith(said, why);
    }

    [Fact]
    public void Longer_pages_and_sentences_are_estimated_higher()
    {
        var shortPages = Text("en", null, FirstWords);
        var middle = Text("en", null, "The jackal was hungry. He walked to the river to look for food.", "He saw a bunch of grapes on a vine. They looked sweet.");
        // One page of 68 words in four sentences of 17, against 12 or 13 words a page in the
        // middle text.
        var long_ = Text("en", null, string.Join(' ', Enumerable.Repeat("When they met, Magozwe began to tell his own story to Thomas, who listened carefully and patiently.", 4)));

        Assert.Equal(1, StoryLevel.Estimate(shortPages).Level);
        Assert.Equal(2, StoryLevel.Estimate(middle).Level);
        Assert.Equal(3, StoryLevel.Estimate(long_).Level);
    }

    [Fact]
    public void The_estimate_reads_the_english_text_where_there_is_one()
    {
        var swahili = Text("sw", null, "Aliketi juu ya kiti kilichokuwa juu sana na alikula kwa kutumia uma iliyokuwa refu mno kwa sababu alikuwa mrefu zaidi ya wote.");

        // The Kiswahili text comes first in the list, so a result of 1 shows that English is
        // picked by its language and not by its place.
        Assert.Equal(1, StoryLevel.Choose(null, [swahili, Text("en", null, FirstWords)]).Level);
        Assert.Contains("estimated from the sw text", StoryLevel.Choose(null, [swahili]).Said);
    }
}
