/*
 * Checks a page's grammar text and the helpers that carry words between page and recogniser.
 * Grammar cuts the text for a five-word page into lines, which tests find by content or position.
 * States count the words passed: 0 is before the first word, 5 after the last, and 6 is the end.
 * The remaining tests feed Place, Normalise and Phones from tables.
 */
using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class PageGrammarTests
{
    // "the cat sat" on line 0, "the mat" on line 1.
    private static readonly string[] Page = ["the", "cat", "sat", "the", "mat"];
    private static readonly int[] Lines = [0, 0, 0, 1, 1];

    private static string[] Grammar(int from) => PageGrammar.Text(Page, Lines, from).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_grammar_expects_the_next_word_and_lets_a_word_be_left_out_repeated_or_its_line_restarted()
    {
        var grammar = Grammar(0);

        Assert.Equal(["FSG_BEGIN page", "NUM_STATES 7", "START_STATE 0", "FINAL_STATE 6"], grammar.Take(4));
        Assert.Equal("FSG_END", grammar[^1]);

        // Each word in reading order, named after its place, and a step past it without a word.
        Assert.Contains("TRANSITION 0 1 0.9 the@0", grammar);
        Assert.Contains("TRANSITION 3 4 0.9 the@3", grammar);
        Assert.Contains("TRANSITION 4 5 0.1", grammar);

        // The word just read said again.
        Assert.Contains("TRANSITION 2 2 0.05 cat@1", grammar);

        // Back to the start of the line by saying its first word again; never across lines.
        Assert.Contains("TRANSITION 3 1 0.02 the@0", grammar);
        Assert.Contains("TRANSITION 5 4 0.02 the@3", grammar);
        Assert.DoesNotContain(grammar, t => t.StartsWith("TRANSITION 4 1 ", StringComparison.Ordinal) || t.StartsWith("TRANSITION 4 4 0.02", StringComparison.Ordinal));

        // The reader may stop after any word.
        Assert.All(Enumerable.Range(0, 6), place => Assert.Contains($"TRANSITION {place} 6 1", grammar));
    }

    /// <summary>
    /// The start is held between 0 and the word count: with five words, 9 becomes 5 and -1 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "START_STATE 0")]
    [InlineData(3, "START_STATE 3")]
    [InlineData(5, "START_STATE 5")]
    [InlineData(9, "START_STATE 5")]
    [InlineData(-1, "START_STATE 0")]
    public void The_grammar_starts_where_the_reader_is(int from, string start) => Assert.Equal(start, Grammar(from)[2]);

    /// <summary>
    /// A bracketed variant number such as (2) is dropped; a missing or negative place gives null.
    /// </summary>
    [Theory]
    [InlineData("cat@3", "cat", 3)]
    [InlineData("cat@3(2)", "cat", 3)]
    [InlineData("don't@12", "don't", 12)]
    [InlineData("<sil>", null, 0)]
    [InlineData("[NOISE]", null, 0)]
    [InlineData("cat@", null, 0)]
    [InlineData("cat@-1", null, 0)]
    public void A_heard_word_says_its_place_on_the_page(string heard, string? word, int index)
    {
        Assert.Equal(word is null ? null : (word, index), PageGrammar.Place(heard));
        if (word is not null)
        {
            Assert.Equal((word, index), PageGrammar.Place(PageGrammar.PlacedWord(word, index)));
        }
    }

    [Theory]
    [InlineData("Cat.", "cat")]
    [InlineData("\"Wow!\"", "wow")]
    [InlineData("don't", "don't")]
    [InlineData("Dogs'", "dogs")]
    [InlineData("—", "")]
    public void Words_are_written_as_the_recogniser_knows_them(string shown, string spoken) => Assert.Equal(spoken, ReadingWords.Normalise(shown));

    /// <summary>
    /// Letters can share or lose a phone: sh gives SH, ee gives IY, and the last e of make gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData("cat", "K AE T")]
    [InlineData("ship", "SH IH P")]
    [InlineData("tree", "T R IY")]
    [InlineData("make", "M AE K")]
    [InlineData("", "")]
    public void Words_the_dictionary_lacks_get_phones_by_their_letters(string word, string phones) => Assert.Equal(phones, LetterToSound.Phones(word));
}
