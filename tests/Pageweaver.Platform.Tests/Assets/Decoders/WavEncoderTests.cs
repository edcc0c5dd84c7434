/*
 * Pins down the bytes WavEncoder writes for 16-bit and float samples: a 44-byte header followed by
 * little-endian samples. Most checks read fields at fixed offsets, so they do not depend on the
 * decoder; one test goes through WavDecoder to show that 16-bit samples survive the round trip.
 */
using System.Buffers.Binary;
using Pageweaver.Platform.Assets.Decoders;
using Xunit;

namespace Pageweaver.Platform.Tests.Assets.Decoders;

public sealed class WavEncoderTests
{
    [Fact]
    public void The_header_is_the_plain_16_bit_PCM_layout()
    {
        // Six samples in two channels make three frames of 4 bytes, so 12 bytes of sound follow
        // the header.
        var wav = WavEncoder.Encode(new short[] { 1, -2, 3, -4, 5, -6 }, channels: 2, frequency: 22050);

        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 56 - 8 = 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // In order: format chunk length, format 1 for PCM, channels, sample rate, bytes per second
        // (22050 * 4 = 88200), bytes per frame and bits per sample.
        Assert.Equal(
            (16, 1, 2, 22050, 22050 * 4, 4, 16),
            (BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)),
             BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)),
             BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)),
             BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void Sixteen_bit_samples_are_stored_as_they_are_and_read_back_exactly()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321];

        var wav = WavEncoder.Encode(samples, channels: 1, frequency: 16000);
        var header = WavDecoder.ReadHeader(wav);

        Assert.Equal((1, 16000, 16, false, samples.LongLength), (header.Channels, header.Frequency, header.BitsPerSample, header.IsFloat, header.Frames));
        // The decoder divides by 32768, a power of two, so the floats can be compared exactly;
        // short.MinValue becomes -1 and short.MaxValue stays just below 1.
        Assert.Equal(samples.Select(s => s / 32768f), WavDecoder.ReadSamples(wav));
    }

    /// <summary>
    /// Samples are limited to -1..1 and scaled by 32767, so 0.5 gives 16383.5, stored as 16384, and
    /// -3 gives -32767 rather than -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    public void Float_samples_are_clamped_and_scaled_to_16_bits(float sample, short stored)
    {
        var wav = WavEncoder.Encode(new[] { sample }, channels: 1, frequency: 8000);

        Assert.Equal(stored, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
    }

    [Theory]
    [InlineData(0, 8000)]
    [InlineData(1, 0)]
    [InlineData(-1, 8000)]
    public void A_file_without_channels_or_sample_rate_is_not_written(int channels, int frequency)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new short[4], channels, frequency));
    }
}
