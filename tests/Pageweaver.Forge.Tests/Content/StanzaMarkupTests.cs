/*
 * Covers the stanza markup, in which a word written as [word](Picture, option) is linked to a
 * picture. Parse gives one MarkedWord per printed word, Plain joins them back into the text, and
 * Spoken strips a word for narration.
 */
using Pageweaver.Forge.Content;

namespace Pageweaver.Forge.Tests.Content;

public class StanzaMarkupTests
{
    [Fact]
    public void Links_attach_to_their_words_with_their_options_and_leave_the_printed_words_as_written()
    {
        // Punctuation may stand inside the brackets, as in "[red,]", or after the link, as in
        // "[sun](Sun),"; both end up in the printed word.
        var words = StanzaMarkup.Parse("Tap [red,](RedCrayon) the [bird](Bird, star) and [Cat.](Cat, both) [sun](Sun),");

        Assert.Equal(["Tap", "red,", "the", "bird", "and", "Cat.", "sun,"], words.Select(w => w.Text));
        Assert.Equal([null, "RedCrayon", null, "Bird", null, "Cat", "Sun"], words.Select(w => w.Picture));
        Assert.Equal([false, false, false, true, false, false, false], words.Select(w => w.Star));
        Assert.Equal([false, false, false, false, false, true, false], words.Select(w => w.Both));
        Assert.Equal("Tap red, the bird and Cat. sun,", StanzaMarkup.Plain(words));
    }

    /// <summary>
    /// Only the outer marks go: the apostrophe inside "linang'aa" stays.
    /// </summary>
    [Theory]
    [InlineData("red,", "red")]
    [InlineData("Cat.", "Cat")]
    [InlineData("linang'aa.", "linang'aa")]
    [InlineData("there!", "there")]
    [InlineData("\u201Chello,\u201D", "hello")]
    public void A_word_is_spoken_without_the_punctuation_around_it(string printed, string spoken) =>
        Assert.Equal(spoken, new MarkedWord(printed, null, false, false).Spoken);

    /// <summary>
    /// Text in front of a link is refused, as in "x[cat](Cat)", though punctuation behind one is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("The  cat")]
    [InlineData(" The cat")]
    [InlineData("The cat ")]
    [InlineData("The [cat](Cat, loud)")]
    [InlineData("The [cat]()")]
    [InlineData("The [cat](Cat")]
    [InlineData("The x[cat](Cat)")]
    public void Malformed_stanzas_are_refused(string markup) =>
        Assert.Throws<ContentException>(() => StanzaMarkup.Parse(markup));
}
