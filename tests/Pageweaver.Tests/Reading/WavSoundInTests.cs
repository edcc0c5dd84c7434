/*
 * Checks how recordings become 16 kHz mono samples of 16 bits, which files are refused, and how an
 * opened recording is paced by the clock. The two Wav helpers build small files in memory, so a
 * test can choose any header, even a broken one, and work out the expected samples by hand. Only
 * the pacing test needs a file on disk, as it goes through Open.
 */
using System.Buffers.Binary;
using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class WavSoundInTests
{
    /// <summary>
    /// Turns each sample into two little-endian bytes and leaves the header to the other overload.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int format, short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        return Wav(rate, channels, bits, format, data);
    }

    private static byte[] Wav(int rate, int channels, int bits, int format, byte[] data)
    {
        using var stream = new MemoryStream();
        using var file = new BinaryWriter(stream);
        file.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36.
        file.Write(36 + data.Length);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)format);
        file.Write((short)channels);
        file.Write(rate);
        file.Write(rate * channels * bits / 8);
        file.Write((short)(channels * bits / 8));
        file.Write((short)bits);
        file.Write("data"u8);
        file.Write(data.Length);
        file.Write(data);
        file.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void Stereo_is_mixed_down_and_other_rates_are_brought_to_16_kHz()
    {
        // Each pair is averaged: (100 + 200) / 2 is 150 and (-100 + 0) / 2 is -50.
        Assert.Equal([150, -50], WavSoundIn.Read(Wav(16000, 2, 16, 1, [100, 200, -100, 0])));

        // Halving the rate keeps every second sample, so eight become four.
        var resampled = WavSoundIn.Read(Wav(32000, 1, 16, 1, [0, 100, 200, 300, 400, 500, 600, 700]));
        Assert.Equal([0, 200, 400, 600], resampled);
    }

    [Fact]
    public void Recordings_of_other_sample_formats_are_read_as_the_engine_reads_any_clip()
    {
        // Samples of 8 bits are unsigned with 128 as silence: (192 - 128) * 256 is 16384, and 0
        // becomes -32768.
        Assert.Equal([-32768, 0, 16384], WavSoundIn.Read(Wav(16000, 1, 8, 1, [0, 128, 192])));

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.25f);
        // Format 3 is floating point, scaled by 32768: 0.5 gives 16384 and -0.25 gives -8192.
        Assert.Equal([16384, -8192], WavSoundIn.Read(Wav(16000, 1, 32, 3, floats)));
    }

    [Theory]
    [InlineData(16000, 0, 16, 1, "it is a WAV file without channels or sample rate")]
    [InlineData(16000, 1, 4, 2, "it is a WAV file of an unsupported sample format (2, 4 bits)")]
    public void A_broken_or_unknown_recording_is_refused_with_the_reason(int rate, int channels, int bits, int format, string reason) =>
        Assert.Equal(reason, Assert.Throws<InvalidDataException>(() => WavSoundIn.Read(Wav(rate, channels, bits, format, [1, 2, 3, 4]))).Message);

    [Fact]
    public void Files_that_are_neither_WAV_nor_Ogg_are_refused() =>
        Assert.Equal(
            "it is neither a WAV nor an Ogg Vorbis file",
            Assert.Throws<InvalidDataException>(() => WavSoundIn.Read("not a recording at all"u8.ToArray())).Message);

    [Fact]
    public void A_recording_plays_in_at_the_clocks_pace_then_silence()
    {
        string path = Path.Combine(Path.GetTempPath(), "pageweaver-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, Wav(16000, 1, 16, 1, Enumerable.Range(1, 400).Select(i => (short)i).ToArray()));
        try
        {
            using var sound = WavSoundIn.Open(path);
            // The first call only sets the starting time, so the clock need not begin at zero.
            Assert.Empty(sound.Take(5.0));
            var first = sound.Take(5.01);
            // 10 ms at 16 kHz is 160 samples.
            Assert.Equal(160, first.Length);
            Assert.Equal(1, first[0]);
            var rest = sound.Take(5.03);
            // 20 ms more is 320 samples: the remaining 240 of the recording, 161 to 400, then 80
            // zeros.
            Assert.Equal(320, rest.Length);
            Assert.Equal(161, rest[0]);
            Assert.Equal(400, rest[239]);
            Assert.All(rest[240..], s => Assert.Equal(0, s));
            Assert.All(sound.Take(6), s => Assert.Equal(0, s));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
