/*
 * Builds one-page and two-page books from repeated words and opens each in a ReaderSession to pin
 * down the word limit of a page from both sides. Beyond the limit, the surplus is dropped with one
 * warning and reading goes on; exactly at the limit, nothing is dropped or logged.
 */
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Robustness;

/// <summary>A page that asks for more words than a page can hold is cut to its first words, once reported, and still reads.</summary>
public sealed class OversizedPageTests
{
    /// <summary>
    /// The limit of 400 falls inside a single stanza (5000), inside the third of four (150 + 150 +
    /// 100), and exactly between two stanzas (400 + 400).
    /// </summary>
    [Theory]
    [InlineData(5_000, 1)]
    [InlineData(150, 4)]
    [InlineData(LoadAssetFromJSON.MaxWordsPerPage, 2)]
    public void The_words_past_the_page_limit_are_left_out_with_one_warning(int wordsPerStanza, int stanzas)
    {
        var stanza = string.Join(' ', Enumerable.Repeat("cat", wordsPerStanza));
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: Enumerable.Repeat(stanza, stanzas).ToArray()), Page(texts: ["end"])])));

        Assert.Equal(LoadAssetFromJSON.MaxWordsPerPage, session.Words.Count);
        Assert.Equal(["Page 0 has more than 400 words; the text after its first 400 words is left out."], session.Log.At(LogLevel.Warning));
        Assert.Empty(session.Errors);
        // The last kept word must still take a tap, and the page must still turn.
        session.Tap(session.Loader.tinkerTextObjects[^1]);
        session.Tap(session.RightArrow);
        Assert.Equal(["Text_end"], session.Words);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Two stanzas of 200 words make exactly 400, so the limit itself is allowed.
    /// </summary>
    [Fact]
    public void A_page_at_the_limit_is_built_whole_and_says_nothing()
    {
        var stanza = string.Join(' ', Enumerable.Repeat("cat", LoadAssetFromJSON.MaxWordsPerPage / 2));
        using var session = new ReaderSession(new FixtureBook(Document([Page(texts: [stanza, stanza])])));

        Assert.Equal(LoadAssetFromJSON.MaxWordsPerPage, session.Words.Count);
        Assert.Empty(session.Log.At(LogLevel.Warning));
    }
}
