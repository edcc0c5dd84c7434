/*
 * Checks that PcmClip writes and reads mono 16-bit WAV data without loss, refuses input it cannot
 * read with InvalidDataException, and reports its millisecond grid.
 */
using Pageweaver.Forge.Narration;

namespace Pageweaver.Forge.Tests.Narration;

public class PcmClipTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_a_WAV_file()
    {
        var clip = new PcmClip([0, 1, -1, short.MaxValue, short.MinValue, 1234], 22050);

        var back = PcmClip.FromWav(clip.ToWav());

        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(22050, back.SampleRate);
    }

    [Fact]
    public void Chunks_before_the_format_and_data_are_skipped()
    {
        var wav = new PcmClip([5, 6, 7], 16000).ToWav();
        // A chunk of three data bytes and one padding byte, since RIFF chunks start at even
        // offsets; a reader that ignores the padding loses its place.
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        // The first 12 bytes are the RIFF header, so the extra chunk lands before the format
        // chunk.
        var withList = wav[..12].Concat(list).Concat(wav[12..]).ToArray();

        Assert.Equal([5, 6, 7], PcmClip.FromWav(withList).Samples);
    }

    [Fact]
    public void A_stereo_or_foreign_file_is_refused()
    {
        var wav = new PcmClip([1, 2], 22050).ToWav();
        // Byte 22 is the low byte of the channel count.
        wav[22] = 2;

        Assert.Throws<InvalidDataException>(() => PcmClip.FromWav(wav));
        Assert.Throws<InvalidDataException>(() => PcmClip.FromWav("not a wav file at all"u8));
    }

    [Fact]
    public void A_format_chunk_cut_short_is_refused_as_broken()
    {
        var wav = new PcmClip([1, 2], 22050).ToWav();

        Assert.Throws<InvalidDataException>(() => PcmClip.FromWav(wav.AsSpan(0, 30)));
    }

    [Theory]
    [InlineData(22050, 20)]
    [InlineData(16000, 1)]
    [InlineData(44100, 10)]
    public void The_millisecond_grid_is_the_shortest_span_of_whole_samples(int rate, int grid)
    {
        var clip = new PcmClip([], rate);

        // At 22050 Hz, 20 ms is 441 samples, while 10 ms would be 220.5.
        Assert.Equal(grid, clip.GridMilliseconds);
        Assert.Equal(0, (long)grid * rate % 1000);
    }
}
