/*
 * Checks the ARPA language model built from a page's words, and the helpers that spell and
 * pronounce them.
 */
using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class PageLanguageModelTests
{
    [Fact]
    public void The_model_has_every_word_once_and_the_pages_pairs_in_order()
    {
        // Five distinct words plus the two sentence marks make 7 unigrams; "this is" and "is my"
        // occur twice but count once, leaving 7 pairs.
        var arpa = PageLanguageModel.Arpa(["this", "is", "my", "cat", "this", "is", "my", "dog"]).Split('\n');

        Assert.Contains("ngram 1=7", arpa);
        Assert.Contains("ngram 2=7", arpa);
        Assert.Contains("-99 <s> -0.3", arpa);
        Assert.Contains("-0.7782 </s>", arpa);
        // Log10 of 1/6: the five words and the end mark share the chance equally.
        Assert.Contains("-0.7782 cat -0.3", arpa);
        Assert.Contains("-0.0969 this is", arpa);
        // "my" leads once to cat and once to dog, so each gets half of 0.8: log10 of 0.4 is
        // -0.3979.
        Assert.Contains("-0.3979 my cat", arpa);
        Assert.Contains("-0.0969 <s> this", arpa);
        Assert.Contains("-0.0969 dog </s>", arpa);
        Assert.Equal("\\end\\", arpa.Last(l => l.Length > 0));
    }

    [Theory]
    [InlineData("Cat.", "cat")]
    [InlineData("\"Wow!\"", "wow")]
    [InlineData("don't", "don't")]
    [InlineData("Dogs'", "dogs")]
    [InlineData("—", "")]
    public void Words_are_written_as_the_recogniser_knows_them(string shown, string spoken) => Assert.Equal(spoken, ReadingWords.Normalise(shown));

    [Theory]
    [InlineData("cat", "K AE T")]
    [InlineData("ship", "SH IH P")]
    [InlineData("tree", "T R IY")]
    [InlineData("make", "M AE K")]
    [InlineData("", "")]
    public void Words_the_dictionary_lacks_get_phones_by_their_letters(string word, string phones) => Assert.Equal(phones, LetterToSound.Phones(word));
}
