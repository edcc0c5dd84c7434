using System.Buffers.Binary;
using System.Globalization;
using NVorbis;

namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>Reads Ogg Vorbis files through NVorbis.</summary>
internal static class OggDecoder
{
    public static bool IsOgg(byte[] data) => data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8);

    /// <summary>
    /// The channel count, sample rate and samples per channel; a broken stream raises an <see cref="InvalidDataException"/>.
    /// The length is the file's own claim (its last page's granule position), so a claim that the audio packets really in
    /// the file cannot hold is refused the same way: nothing is ever sized from it, and the decoder never meets it.
    /// </summary>
    public static (int Channels, int Frequency, long Frames) ReadHeader(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0 || reader.TotalSamples < 0)
            {
                throw new InvalidDataException("is an Ogg file without a readable Vorbis stream");
            }

            long most = Math.Min(MostFrames(data), Array.MaxLength / reader.Channels);
            if (reader.TotalSamples > most)
            {
                throw new InvalidDataException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"is an Ogg file that claims {reader.TotalSamples} samples, more than the {most} its audio packets can hold"));
            }

            return (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"is an Ogg file without a readable Vorbis stream ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// The most samples per channel the file's audio packets can decode to: every packet of the first stream after the
    /// three headers that holds a byte gives at most half the long block size its identification header names. Pages are
    /// read while their headers are whole; 0 when the first page is not a Vorbis identification header.
    /// </summary>
    private static long MostFrames(byte[] data)
    {
        const int pageHeader = 27;
        long packets = 0;
        long packetLength = 0;
        int longBlock = 0;
        uint serial = 0;
        int offset = 0;
        while (offset + pageHeader <= data.Length && data.AsSpan(offset, 4).SequenceEqual("OggS"u8))
        {
            int segments = data[offset + 26];
            int body = offset + pageHeader + segments;
            if (body > data.Length)
            {
                break;
            }

            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 14));
            if (offset == 0)
            {
                // The first page holds the identification header alone: "\x01vorbis", and the block sizes' exponents at byte 28.
                if (segments == 0 || body + 29 > data.Length || data[body] != 1)
                {
                    return 0;
                }

                serial = pageSerial;
                longBlock = 1 << Math.Min(data[body + 28] >> 4, 13);
            }

            int length = 0;
            foreach (var value in data.AsSpan(offset + pageHeader, segments))
            {
                length += value;
                if (pageSerial != serial)
                {
                    continue;
                }

                packetLength += value;
                if (value < 255)
                {
                    packets += packetLength > 0 ? 1 : 0;
                    packetLength = 0;
                }
            }

            offset = body + length;
        }

        return Math.Max(0, packets - 3) * (longBlock / 2);
    }

    /// <summary>Every sample, channels interleaved.</summary>
    public static float[] ReadSamples(byte[] data, int channels, long frames)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        var samples = new float[frames * channels];
        int total = 0;
        while (total < samples.Length)
        {
            int read = reader.ReadSamples(samples, total, samples.Length - total);
            if (read <= 0)
            {
                break;
            }

            total += read;
        }

        return total == samples.Length ? samples : samples[..total];
    }
}
