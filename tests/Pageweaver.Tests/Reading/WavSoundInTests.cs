/*
 * Checks how WavSoundIn turns recordings into 16 kHz mono samples of 16 bits, and the exact reason
 * it gives when it refuses one. The Wav helpers build files whose headers agree with their data,
 * while Chunks and Format build files whose headers may claim anything. Most tests pass the bytes
 * to Read, which returns the whole recording at once. The tests of Open use a temporary file and
 * call Take with rising clock times, each call giving the samples due since the call before.
 */
using System.Buffers.Binary;
using Pageweaver.Reading;

namespace Pageweaver.Tests.Reading;

public sealed class WavSoundInTests
{
    /// <summary>
    /// Writes the samples as 16 bits whatever the bits argument says; that argument only reaches
    /// the header.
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

    /// <summary>
    /// Takes the sample bytes as they are, for formats other than 16 bits. A literal list whose
    /// values all fit in a byte binds to this overload, while one with a negative value or one
    /// above 255 can only bind to the short one.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int format, byte[] data)
    {
        using var stream = new MemoryStream();
        using var file = new BinaryWriter(stream);
        file.Write("RIFF"u8);
        // The size counts everything after this field: 4 bytes for "WAVE", 24 for the format chunk
        // and 8 for the data chunk's header make 36, plus the data.
        file.Write(36 + data.Length);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        // The casts set the field width: BinaryWriter writes an int as four bytes, which would
        // shift every field after it.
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
        // Each pair of samples is one moment in two channels, and the result is their mean: 100
        // and 200 give 150, -100 and 0 give -50.
        Assert.Equal([150, -50], WavSoundIn.Read(Wav(16000, 2, 16, 1, [100, 200, -100, 0])));

        // At 32000 Hz there are two samples for each one wanted, so positions 0, 2, 4 and 6
        // remain.
        var resampled = WavSoundIn.Read(Wav(32000, 1, 16, 1, [0, 100, 200, 300, 400, 500, 600, 700]));
        Assert.Equal([0, 200, 400, 600], resampled);
    }

    [Fact]
    public void Recordings_of_other_sample_formats_are_read_as_the_engine_reads_any_clip()
    {
        // Samples of 8 bits are unsigned with silence at 128, so each becomes (value - 128) * 256:
        // 0 gives -32768, 128 gives 0 and 192 gives 16384.
        Assert.Equal([-32768, 0, 16384], WavSoundIn.Read(Wav(16000, 1, 8, 1, [0, 128, 192])));

        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.25f);
        // Floats are scaled by 32768: 0.5 gives 16384 and -0.25 gives -8192.
        Assert.Equal([16384, -8192], WavSoundIn.Read(Wav(16000, 1, 32, 3, floats)));
    }

    /// <summary>
    /// The message is compared in full, so a change to its wording must be made here as well.
    /// </summary>
    [Theory]
    [InlineData(16000, 0, 16, 1, "it is a WAV file without channels or sample rate")]
    [InlineData(16000, 1, 4, 2, "it is a WAV file of an unsupported sample format (2, 4 bits)")]
    public void A_broken_or_unknown_recording_is_refused_with_the_reason(int rate, int channels, int bits, int format, string reason) =>
        Assert.Equal(reason, Assert.Throws<InvalidDataException>(() => WavSoundIn.Read(Wav(rate, channels, bits, format, [1, 2, 3, 4]))).Message);

    /// <summary>
    /// A WAV file made of its parts: "RIFF" with a claimed size, "WAVE", then each chunk with its id, its claimed size
    /// and the bytes really there (which may be fewer or more than it claims).
    /// </summary>
    private static byte[] Chunks(params (string Id, uint Claimed, byte[] Body)[] chunks)
    {
        using var stream = new MemoryStream();
        using var file = new BinaryWriter(stream);
        file.Write("RIFF"u8);
        // The file's own size field claims the maximum in every file made here, so the playable
        // cases also show that this claim alone does not cause a refusal.
        file.Write(uint.MaxValue);
        file.Write("WAVE"u8);
        foreach (var (id, claimed, body) in chunks)
        {
            // An id must be exactly four ASCII characters, which is why "fmt " is written with a
            // space at its end.
            file.Write(System.Text.Encoding.ASCII.GetBytes(id));
            file.Write(claimed);
            file.Write(body);
        }

        file.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Lays out the 16 bytes of a format chunk at fixed offsets: format 0, channels 2, rate 4,
    /// bytes per second 8, bytes per frame 12, bits 14.
    /// </summary>
    private static byte[] Format(uint rate, ushort channels = 1, ushort bits = 16, ushort format = 1)
    {
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), rate);
        // The product may pass 32 bits and must wrap instead of throwing: the largest rate times
        // 16 wraps to 4294967280, and 536870910 is written.
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), unchecked(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        return body;
    }

    /// <summary>
    /// The samples 1, 2, 3 and 4 in 16 bits, low byte first.
    /// </summary>
    private static readonly byte[] FourSamples = [1, 0, 2, 0, 3, 0, 4, 0];

    /// <summary>
    /// Each row holds a name for the failure message, the file and the exact reason expected. The
    /// rates 7999 and 384001 lie just outside the limits that PlayableHeaders accepts. A chunk
    /// claiming 4 GB reaches past the end of the file, so the samples after it are not found.
    /// </summary>
    public static TheoryData<string, byte[], string> Headers() => new()
    {
        // Rates a recording may not have, however small or large the claim.
        { "1 Hz", Chunks(("fmt ", 16, Format(1)), ("data", 8, FourSamples)), "it has a rate of 1 Hz, outside the 8000 to 384000 Hz a recording may have" },
        { "2 Hz", Chunks(("fmt ", 16, Format(2)), ("data", 8, FourSamples)), "it has a rate of 2 Hz, outside the 8000 to 384000 Hz a recording may have" },
        { "7999 Hz", Chunks(("fmt ", 16, Format(7999)), ("data", 8, FourSamples)), "it has a rate of 7999 Hz, outside the 8000 to 384000 Hz a recording may have" },
        { "384001 Hz", Chunks(("fmt ", 16, Format(384001)), ("data", 8, FourSamples)), "it has a rate of 384001 Hz, outside the 8000 to 384000 Hz a recording may have" },
        { "the largest rate a header holds", Chunks(("fmt ", 16, Format(uint.MaxValue)), ("data", 8, FourSamples)), "it has a rate of 4294967295 Hz, outside the 8000 to 384000 Hz a recording may have" },

        // Sizes that claim more than the file has, or more than any offset can reach.
        { "a format chunk claiming 4 GB", Chunks(("fmt ", uint.MaxValue, Format(16000)), ("data", 8, FourSamples)), "it is a WAV file without samples" },
        { "a chunk of 4 GB before the samples", Chunks(("fmt ", 16, Format(16000)), ("LIST", uint.MaxValue - 1, [0, 0]), ("data", 8, FourSamples)), "it is a WAV file without samples" },
        { "a format chunk cut short", Chunks(("fmt ", 16, [1, 0, 1, 0])), "it is a WAV file with a broken format chunk" },
        { "a header cut short", "RIFF"u8.ToArray(), "it is neither a WAV nor an Ogg Vorbis file" },
        { "samples before their format", Chunks(("data", 8, FourSamples), ("fmt ", 16, Format(16000))), "it is a WAV file whose samples come before their format" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_header_the_recording_cannot_be_played_from_is_refused_with_the_reason(string header, byte[] file, string reason) =>
        Assert.True(reason == Assert.Throws<InvalidDataException>(() => WavSoundIn.Read(file)).Message, header);

    /// <summary>
    /// At 8000 Hz a sample is added halfway between neighbours: 1.5 and 2.5 both become 2 and 3.5
    /// becomes 4, as halves go to the even number, and the last sample is repeated. At 384000 Hz 24
    /// samples make one. A frame of 65535 channels at 4 bytes takes 262140 bytes, so 8 bytes give
    /// nothing. An odd chunk is followed by a padding byte its size leaves out, and a lone ninth
    /// byte is dropped.
    /// </summary>
    public static TheoryData<string, byte[], short[]> PlayableHeaders() => new()
    {
        { "8000 Hz, the fewest", Chunks(("fmt ", 16, Format(8000)), ("data", 8, FourSamples)), [1, 2, 2, 2, 3, 4, 4, 4] },
        { "384000 Hz, the most", Chunks(("fmt ", 16, Format(384000)), ("data", 48, Enumerable.Range(0, 24).SelectMany(i => new byte[] { (byte)i, 0 }).ToArray())), [0] },
        { "samples claiming 4 GB, four there", Chunks(("fmt ", 16, Format(16000)), ("data", uint.MaxValue, FourSamples)), [1, 2, 3, 4] },
        { "an odd chunk padded before the samples", Chunks(("fmt ", 16, Format(16000)), ("LIST", 3, [9, 9, 9, 0]), ("data", 8, FourSamples)), [1, 2, 3, 4] },
        { "65535 channels of 32 bits, less than a frame there", Chunks(("fmt ", 16, Format(16000, channels: 65535, bits: 32)), ("data", uint.MaxValue, FourSamples)), [] },
        { "a half sample at the end", Chunks(("fmt ", 16, Format(16000)), ("data", 9, [.. FourSamples, 7])), [1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(PlayableHeaders))]
    public void A_header_with_claims_past_its_file_plays_the_samples_really_there(string header, byte[] file, short[] expected) =>
        Assert.True(expected.SequenceEqual(WavSoundIn.Read(file)), $"{header}: {string.Join(", ", WavSoundIn.Read(file))}");

    [Fact]
    public void A_recording_of_three_gigabytes_plays_in_a_stretch_at_a_time()
    {
        // A sparse file: the header and a second of a rising ramp at the start, then silence to 3 GB, which a
        // recording read whole could never be (more than an array holds).
        string path = Path.Combine(Path.GetTempPath(), "pageweaver-long-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using (var file = File.Create(path))
            {
                // One second at 16 kHz: the values 0 to 999, sixteen times over, two bytes each.
                var ramp = Enumerable.Range(0, 16000).SelectMany(i => BitConverter.GetBytes((short)(i % 1000))).ToArray();
                file.Write(Chunks(("fmt ", 16, Format(16000)), ("data", uint.MaxValue - 100, ramp)));
                // Lengthening the file fills it with zero bytes, which are silence in 16 bits. The
                // L is needed because 3 GB is more than an int holds.
                file.SetLength(3L << 30);
            }

            using var sound = WavSoundIn.Open(path);
            // The first call only sets the starting time, so the next one, at 1.0, gives exactly
            // one second of samples.
            sound.Take(0);
            var first = sound.Take(1.0);
            Assert.Equal(16000, first.Length);
            Assert.Equal(Enumerable.Range(0, 16000).Select(i => (short)(i % 1000)), first);
            Assert.All(sound.Take(2.0), s => Assert.Equal(0, s));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Files_that_are_neither_WAV_nor_Ogg_are_refused() =>
        Assert.Equal(
            "it is neither a WAV nor an Ogg Vorbis file",
            Assert.Throws<InvalidDataException>(() => WavSoundIn.Read("not a recording at all"u8.ToArray())).Message);

    [Fact]
    public void A_recording_plays_in_at_the_clocks_pace_then_silence()
    {
        string path = Path.Combine(Path.GetTempPath(), "pageweaver-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        // 400 samples last 25 ms at 16 kHz, numbered from 1 so that a sample's value shows its
        // place and none looks like silence.
        File.WriteAllBytes(path, Wav(16000, 1, 16, 1, Enumerable.Range(1, 400).Select(i => (short)i).ToArray()));
        try
        {
            using var sound = WavSoundIn.Open(path);
            // Playing starts at the time of the first call, here 5.0, and not at zero, so nothing
            // is due yet.
            Assert.Empty(sound.Take(5.0));
            var first = sound.Take(5.01);
            // A hundredth of a second at 16000 Hz is 160 samples.
            Assert.Equal(160, first.Length);
            Assert.Equal(1, first[0]);
            var rest = sound.Take(5.03);
            // The next 0.02 seconds are 320 samples, of which only 240 are left in the file (161
            // to 400); the other 80 are silence.
            Assert.Equal(320, rest.Length);
            Assert.Equal(161, rest[0]);
            Assert.Equal(400, rest[239]);
            Assert.All(rest[240..], s => Assert.Equal(0, s));
            // Long after the end the sound goes on as silence instead of failing, as a quiet
            // microphone would.
            Assert.All(sound.Take(6), s => Assert.Equal(0, s));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
