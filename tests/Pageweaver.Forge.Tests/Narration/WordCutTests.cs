/*
 * Checks the two decisions about a word's edges on one made-up clip: WordCut.TryCut returns a clip
 * or null, and PageNarrator.SoundingEnd moves an end forward to where the sound stops.
 */
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

public class WordCutTests
{
    private const int Rate = 22050;

    /// <summary>Silence, a loud word from 100 to 300 ms, silence to 400 ms, a word from 400 to 600 ms running on to the end.</summary>
    private static readonly PcmClip Speech = new(Enumerable.Range(0, 700 * Rate / 1000)
        .Select(i => i * 1000 / Rate is var ms && (ms is >= 100 and < 300 || ms >= 400) ? (short)(i % 2 == 0 ? 4000 : -4000) : (short)0).ToArray(), Rate);

    /// <summary>
    /// The loud word runs from 100 to 300 ms. Starting at 95 is still refused, because 5 ms of
    /// quiet before the word is too little; 295 and 500 fall inside sound, and 200 to 200 is empty.
    /// </summary>
    [Theory]
    [InlineData(80, 320, true)]
    [InlineData(95, 320, false)]
    [InlineData(80, 295, false)]
    [InlineData(380, 500, false)]
    [InlineData(200, 200, false)]
    public void A_word_is_cut_only_where_both_cuts_fall_in_quiet(int start, int end, bool cut)
    {
        var clip = WordCut.TryCut(Speech, start, end);

        Assert.Equal(cut, clip is not null);
        if (clip is not null)
        {
            Assert.Equal(Speech.SamplesFor(end) - Speech.SamplesFor(start), clip.Samples.Length);
            Assert.Equal(0, clip.Samples[0]);
            // The samples alternate between 4000 and -4000, so the sign at the middle is ignored.
            Assert.Equal(4000, Math.Abs((int)clip.Samples[clip.Samples.Length / 2]));
        }
    }

    [Fact]
    public void The_end_moves_on_through_a_dying_sound_but_not_past_the_next_word() =>
        Assert.Equal((300, 100), (PageNarrator.SoundingEnd(Speech, 280, 400), PageNarrator.SoundingEnd(Speech, 100, 100)));
}
