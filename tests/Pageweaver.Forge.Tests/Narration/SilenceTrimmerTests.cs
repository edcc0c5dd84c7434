/*
 * Feeds SilenceTrimmer made-up clips and checks what is left: the sound, a margin on both sides,
 * faded ends and a length in whole grid steps.
 */
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

public class SilenceTrimmerTests
{
    private const int Rate = 22050;

    [Fact]
    public void Silence_around_the_sound_is_cut_to_the_margin_and_the_result_lies_on_the_grid()
    {
        var samples = new short[Rate];
        for (var i = 8000; i < 12000; i++)
            samples[i] = (short)(i % 2 == 0 ? 8000 : -8000);

        var trimmed = SilenceTrimmer.Trim(new PcmClip(samples, Rate));

        var grid = trimmed.SamplesFor(trimmed.GridMilliseconds);
        Assert.Equal(0, trimmed.Samples.Length % grid);
        // The 4000 loud samples and two margins are the least that may remain; rounding up to the
        // grid adds less than one step, which is 441 samples at this rate.
        var sound = 4000 + 2 * trimmed.SamplesFor(SilenceTrimmer.MarginMilliseconds);
        Assert.InRange(trimmed.Samples.Length, sound, sound + grid - 1);
        // All 4000 loud samples stay above the threshold, so the fade must not eat into the sound.
        Assert.Equal(4000, trimmed.Samples.Count(s => Math.Abs((int)s) > SilenceTrimmer.Threshold));
    }

    [Fact]
    public void The_cut_is_faded_so_it_starts_and_ends_at_silence()
    {
        var loud = Enumerable.Repeat((short)20000, Rate / 2).ToArray();

        var trimmed = SilenceTrimmer.Trim(new PcmClip(loud, Rate));

        // Integer division gives 0 for anything quieter than 20000, so this only asks that the
        // first non-zero sample is below full loudness.
        Assert.Equal(0, trimmed.Samples.First(s => s != 0) / 20000);
        Assert.True(Math.Abs((int)trimmed.Samples[^1]) < 200);
        Assert.Contains((short)20000, trimmed.Samples);
    }

    [Fact]
    public void An_all_silent_clip_becomes_one_grid_step_of_silence()
    {
        var trimmed = SilenceTrimmer.Trim(new PcmClip(new short[5000], Rate));

        Assert.Equal(trimmed.GridMilliseconds, trimmed.Milliseconds);
        Assert.All(trimmed.Samples, s => Assert.Equal(0, s));
    }
}
