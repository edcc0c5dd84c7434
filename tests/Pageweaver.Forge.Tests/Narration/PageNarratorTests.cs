/*
 * Runs PageNarrator and EspeakSynthesiser against the installed espeak-ng voices and checks the
 * timing they report. Narrate takes a page as a list of stanzas, each a list of printed words, and
 * returns one clip plus a start and end in milliseconds for each word. The tests check rules that
 * hold between those times, not exact durations. The synthesiser is also called directly, to check
 * where its word events point in the text.
 */
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

/// <summary>Pages narrated by the real libespeak-ng: stanzas as utterances, word times from the synthesiser's events.</summary>
public class PageNarratorTests
{
    /// <summary>
    /// Punctuation stays on its word, so "The boat is on the sea." gives six words and the last is
    /// "sea.".
    /// </summary>
    private static IReadOnlyList<string> Words(string stanza) => stanza.Split(' ');

    [Fact]
    public void A_two_stanza_page_times_every_word_in_order_and_joins_the_stanzas_with_a_pause()
    {
        var page = new PageNarrator("en-us").Narrate([Words("The boat is on the sea."), Words("See the fish!")]);

        Assert.Equal(9, page.Words.Count);
        Assert.Equal(0, page.Words[0].Start);
        for (var w = 0; w < page.Words.Count; w++)
        {
            Assert.True(page.Words[w].End > page.Words[w].Start, $"word {w} has no stretch");
            if (w > 0)
                Assert.True(page.Words[w].Start >= page.Words[w - 1].End, $"word {w} starts before word {w - 1} ends");
        }
        // Inside a sentence the words run on: no pause the synthesiser did not make.
        Assert.All(Enumerable.Range(1, 5), w => Assert.True(page.Words[w].Start - page.Words[w - 1].End < 60, $"gap before word {w}"));
        // Words 0 to 5 are the first stanza, so the pause lies between "sea." and "See".
        Assert.True(page.Words[6].Start - page.Words[5].End >= PageNarrator.StanzaPause);
        Assert.True(page.Clip.Milliseconds >= page.Words[^1].End + PageNarrator.EndPause);
        // "on the" is one unit for espeak-ng; "the" still gets the second half of it, from its own phonemes.
        Assert.True(page.Words[4].End - page.Words[4].Start > 40);
    }

    [Fact]
    public void Each_word_sound_is_cut_from_the_page_only_where_its_stretch_is_the_same_sound()
    {
        // The narrator is kept because Assert.Same below needs Alone to return the very clip
        // object that Narrate put on the page.
        var narrator = new PageNarrator("sw");
        var page = narrator.Narrate([Words("Mbwa anazunguka tena na tena.")]);

        foreach (var word in page.Words)
        {
            if (word.IsCut)
            {
                var from = page.Clip.SamplesFor(word.Start);
                Assert.Equal(page.Clip.SamplesFor(word.End) - from, word.Sound.Samples.Length);
                // Only the length and the middle sample are compared, so the check does not depend
                // on what happens at the edges of a cut.
                Assert.Equal(page.Clip.Samples[from + word.Sound.Samples.Length / 2], word.Sound.Samples[word.Sound.Samples.Length / 2]);
            }
            else
                Assert.Same(narrator.Alone(word.Spoken), word.Sound);
        }
        Assert.Equal(["Mbwa", "anazunguka", "tena", "na", "tena"], page.Words.Select(w => w.Spoken));
    }

    [Fact]
    public void A_page_without_words_is_refused() =>
        Assert.Throws<ArgumentException>(() => new PageNarrator("en-us").Narrate([[]]));

    [Theory]
    [InlineData("en-us", "naïve café \u201Cis\u201D here \u2014 now", new[] { 0, 6, 12, 16, 23 })]
    [InlineData("sw", "Jua ni kali na linang'aa leo.", new[] { 0, 4, 7, 12, 15, 25 })]
    public void Word_events_point_at_the_words_in_UTF16_places(string voice, string text, int[] places)
    {
        var spoken = EspeakSynthesiser.Speak(voice, text);

        // Places count UTF-16 units: "café" is at 6, where UTF-8 bytes would give 7. The opening
        // quote is stepped over, so "is" is at 12, and the dash has no event.
        Assert.Equal(places, spoken.Words.Select(w => w.TextIndex));
        Assert.Equal(spoken.Words.Select(w => w.Start).Order(), spoken.Words.Select(w => w.Start));
        Assert.All(spoken.Words, w => Assert.True(w.End >= w.Start));
    }

    [Fact]
    public void An_unknown_voice_is_a_tool_error() =>
        Assert.Throws<ToolException>(() => EspeakSynthesiser.Speak("no-such-voice", "hello"));
}
