/*
 * Recognises Ogg data by its first four bytes and decodes it in two independent steps. ReadHeader
 * opens a reader for the format and length; ReadSamples opens a fresh one on the same bytes and
 * decodes from the start. The caller passes the channel and frame counts from the first step to
 * the second, which sizes its buffer by them.
 */
using NVorbis;

namespace Pageweaver.Platform.Assets;

/// <summary>Reads Ogg Vorbis files through NVorbis.</summary>
internal static class OggDecoder
{
    public static bool IsOgg(byte[] data) => data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8);

    /// <summary>The channel count, sample rate and samples per channel; a broken stream raises an <see cref="InvalidDataException"/>.</summary>
    public static (int Channels, int Frequency, long Frames) ReadHeader(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0 || reader.TotalSamples < 0)
            {
                throw new InvalidDataException("is an Ogg file without a readable Vorbis stream");
            }

            return (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            // Library failures become one exception type for callers to handle; running out of
            // memory passes through unchanged.
            throw new InvalidDataException($"is an Ogg file without a readable Vorbis stream ({ex.Message})", ex);
        }
    }

    /// <summary>Every sample, channels interleaved.</summary>
    public static float[] ReadSamples(byte[] data, int channels, long frames)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        var samples = new float[frames * channels];
        int total = 0;
        while (total < samples.Length)
        {
            // A read may return fewer samples than asked for, so the loop continues at the new
            // offset until the buffer is full or nothing more comes.
            int read = reader.ReadSamples(samples, total, samples.Length - total);
            if (read <= 0)
            {
                break;
            }

            total += read;
        }

        // A stream that ends before its stated length gives a shorter array, not trailing silence.
        return total == samples.Length ? samples : samples[..total];
    }
}
