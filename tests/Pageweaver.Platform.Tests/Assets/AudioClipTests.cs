/*
 * Decodes WAV and Ogg Vorbis clips and checks that length and samples come from the data really
 * present, not from what a header claims. The WAV files are encoded in memory by TestWav, while
 * the Ogg cases start from a fixture file beside the test program. OggClaiming rewrites the length
 * in that fixture and renews its checksum, so that the claim itself is what gets judged.
 */
using System.Buffers.Binary;
using Pageweaver.Platform.Assets;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets;

public class AudioClipTests
{
    [Fact]
    public void A_wav_clip_has_its_length_channels_rate_and_samples()
    {
        // Six values in two channels make three samples per channel, which at 3 Hz last one
        // second. Each value is divided by 32768, so -32768 gives exactly -1 while 32767 stays
        // just below 1.
        short[] samples = [0, 16384, -16384, 32767, -32768, 0];
        var clip = AudioClip.Decode("pop", TestWav.Encode(samples, channels: 2, frequency: 3));

        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.Frequency);
        Assert.Equal(3, clip.Samples);
        Assert.Equal(1f, clip.Length, 5);
        Assert.Equal([0f, 0.5f, -0.5f, 32767f / 32768f, -1f, 0f], clip.GetSamples());
    }

    [Fact]
    public void A_wav_cut_short_keeps_the_samples_it_has()
    {
        var wav = TestWav.Encode(new short[800], channels: 1, frequency: 8000);

        // Keeps the 44-byte header, which still announces 800 samples, and 400 bytes of data. At
        // two bytes a sample that is 200 samples, or 200 / 8000 = 0.025 s.
        var clip = AudioClip.Decode("cut", wav[..(44 + 400)]);

        Assert.Equal(200, clip.Samples);
        Assert.Equal(0.025f, clip.Length, 5);
    }

    [Fact]
    public void An_ogg_vorbis_clip_is_read_through_its_header()
    {
        var clip = AudioClip.Decode("tone", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg")));

        Assert.Equal(AudioFormat.OggVorbis, clip.Format);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1.5f, clip.Length, 2);
        var samples = clip.GetSamples();
        Assert.Equal(clip.Samples, samples.Length);
        // Only a range is checked because Vorbis is lossy and the decoded peak is not exact.
        Assert.InRange(samples.Max(), 0.15f, 0.35f);
    }

    /// <summary>A 1.5 s tone whose header claims another length: a WAV keeps the samples it has, an Ogg claim its packets cannot hold is refused.</summary>
    [Theory]
    [InlineData("ogg", -1L, null)]
    [InlineData("ogg", 22050L * 36000, "is an Ogg file that claims 793800000 samples, more than the ")]
    [InlineData("ogg", 1L << 62, "is an Ogg file that claims 4611686018427387904 samples, more than the ")]
    [InlineData("ogg", long.MaxValue, "is an Ogg file that claims 9223372036854775807 samples, more than the ")]
    [InlineData("wav", 0xFFFFFFFFL, null)]
    [InlineData("wav", 22050L * 36000 * 2, null)]
    public void A_clip_is_never_longer_than_its_file_really_is_whatever_its_header_claims(string format, long claim, string? refusal)
    {
        // 1.5 s at 22,050 Hz is 33,075 samples, the same length as the Ogg fixture, so both
        // formats can share the checks at the end.
        var tone = Enumerable.Range(0, 33075).Select(i => (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 22050))).ToArray();
        var data = format == "ogg" ? OggClaiming(claim) : TestWav.Encode(tone, channels: 1, frequency: 22050);
        if (format == "wav")
        {
            // Byte 40 of the 44-byte WAV header is the size of the data chunk, counted in bytes.
            // The largest claim, 0xFFFFFFFF, just fits the unsigned field.
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(40), (uint)claim);
        }

        if (refusal is not null)
        {
            // Compares the start only, since the message goes on with a limit that the rows leave
            // open.
            Assert.StartsWith(refusal, Assert.Throws<InvalidDataException>(() => AudioClip.Decode("tone", data)).Message, StringComparison.Ordinal);
            return;
        }

        var clip = AudioClip.Decode("tone", data);
        Assert.Equal(33075, clip.Samples);
        Assert.Equal(1.5f, clip.Length, 3);
        Assert.Equal(33075, clip.GetSamples().Length);
    }

    /// <summary>The tone fixture (1.5 s, 33,075 samples) with its last page claiming another length (-1: as it is), its checksum made right.</summary>
    private static byte[] OggClaiming(long granule)
    {
        var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"));
        if (granule < 0)
        {
            return data;
        }

        // Walks the Ogg pages to find where the last one starts. A page has a 27-byte header whose
        // last byte counts the segments, then one length byte per segment, then the data, whose
        // size is the sum of those lengths.
        int last = 0;
        for (int page = 0; page < data.Length;)
        {
            last = page;
            int segments = data[page + 26];
            page += 27 + segments + data.AsSpan(page + 27, segments).ToArray().Sum(b => b);
        }

        int size = data.Length - last;
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(last + 6), granule);
        // The Ogg checksum is calculated with its own four bytes set to zero, so they must be
        // cleared before the loop, and after the new position is in place.
        data.AsSpan(last + 22, 4).Clear();
        uint crc = 0;
        foreach (var b in data.AsSpan(last, size))
        {
            // The Ogg CRC starts at 0 and takes the highest bit first, so each byte enters at the
            // top of the register. The common zip CRC runs the other way and would not match.
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7u : crc << 1;
            }
        }

        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(last + 22), crc);
        return data;
    }

    /// <summary>
    /// The rows fail at different depths: an Ogg signature with no stream behind it, a signature of
    /// neither format, and a RIFF/WAVE header without a data chunk.
    /// </summary>
    [Theory]
    [InlineData("OggS is only the start", "is an Ogg file without a readable Vorbis stream")]
    [InlineData("MThd a midi file", "is neither a WAV nor an Ogg Vorbis file")]
    [InlineData("RIFF\0\0\0\0WAVEjunk", "is a WAV file without samples")]
    public void A_file_that_is_no_clip_is_refused(string content, string reason)
    {
        var failure = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bad", System.Text.Encoding.ASCII.GetBytes(content)));
        Assert.StartsWith(reason, failure.Message);
    }
}
