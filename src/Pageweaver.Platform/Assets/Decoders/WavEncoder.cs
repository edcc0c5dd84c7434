using System.Buffers.Binary;

namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>Writes samples as a RIFF WAVE file of 16-bit PCM, the layout every audio device reads.</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;

    /// <summary>A WAV file of <paramref name="samples"/> (channels interleaved, clamped to -1..1).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var file = WithHeader(samples.Length, channels, frequency);
        var data = file.AsSpan(HeaderSize);
        for (int i = 0; i < samples.Length; i++)
        {
            float clamped = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(clamped * 32767f));
        }

        return file;
    }

    /// <summary>A WAV file of 16-bit <paramref name="samples"/> as they are (channels interleaved).</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        var file = WithHeader(samples.Length, channels, frequency);
        var data = file.AsSpan(HeaderSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        }

        return file;
    }

    // The whole file, its header written and room left for the samples.
    private static byte[] WithHeader(int sampleCount, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        int dataSize = checked(sampleCount * 2);
        var file = new byte[checked(HeaderSize + dataSize)];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        return file;
    }
}
