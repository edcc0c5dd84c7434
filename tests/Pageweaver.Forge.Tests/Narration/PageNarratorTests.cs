using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

public class PageNarratorTests
{
    private const int Rate = 22050;

    private static PcmClip Tone(int milliseconds, short level) =>
        new(Enumerable.Repeat(level, milliseconds * Rate / 1000).ToArray(), Rate);

    [Fact]
    public void Words_follow_each_other_with_their_pauses_and_their_times_match_the_samples()
    {
        NarratedWord[] words =
        [
            new(Tone(420, 100), "word_en_the", 240),
            new(Tone(540, 200), "word_en_cat", 600),
            new(Tone(300, 300), "word_en_sat", 700),
        ];

        var page = PageNarrator.Join(words);

        Assert.Equal([(0, 420), (660, 1200), (1800, 2100)], page.Words.Select(w => (w.Start, w.End)));
        Assert.Equal(["word_en_the", "word_en_cat", "word_en_sat"], page.Words.Select(w => w.Clip));
        Assert.Equal(2800, page.Clip.Milliseconds);
        Assert.Equal(2800 * Rate / 1000, page.Clip.Samples.Length);
        Assert.Equal(200, page.Clip.Samples[page.Clip.SamplesFor(660)]);
        Assert.Equal(0, page.Clip.Samples[page.Clip.SamplesFor(1200)]);
        Assert.Equal(300, page.Clip.Samples[page.Clip.SamplesFor(1800)]);
    }

    [Fact]
    public void A_clip_or_pause_off_the_millisecond_grid_is_refused()
    {
        var offGrid = new PcmClip(new short[1000], Rate);

        Assert.Throws<ArgumentException>(() => PageNarrator.Join([new(offGrid, "w", 240)]));
        Assert.Throws<ArgumentException>(() => PageNarrator.Join([new(Tone(20, 1), "w", 250)]));
        Assert.Throws<ArgumentException>(() => PageNarrator.Join([new(Tone(20, 1), "a", 240), new(new PcmClip(new short[16], 16000), "b", 240)]));
        Assert.Throws<ArgumentException>(() => PageNarrator.Join([]));
    }

    [Theory]
    [InlineData("cat", false, PageNarrator.WordPause)]
    [InlineData("red,", false, PageNarrator.CommaPause)]
    [InlineData("bird:", false, PageNarrator.CommaPause)]
    [InlineData("up.", false, PageNarrator.SentencePause)]
    [InlineData("there!", false, PageNarrator.SentencePause)]
    [InlineData("again?", false, PageNarrator.SentencePause)]
    [InlineData("cat", true, PageNarrator.StanzaPause)]
    [InlineData("up.", true, PageNarrator.StanzaPause)]
    public void Pauses_grow_with_the_punctuation_and_at_a_stanza_end(string word, bool endsStanza, int pause) =>
        Assert.Equal(pause, PageNarrator.PauseAfter(word, endsStanza));
}
