/*
 * Reads the sample layout and sample values of a WAV file held in memory. ReadHeader walks the
 * chunks from offset 12, remembers what the format chunk says and stops at the first data chunk,
 * where it checks the format and works out the frame count. ReadSamples calls ReadHeader itself
 * and converts the bytes it points to into floats. Only IsWav tests the RIFF and WAVE marks, so
 * that check belongs before the other two.
 */
using System.Buffers.Binary;

namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>Reads RIFF WAVE files of 8, 16, 24 or 32-bit PCM or 32-bit float samples (also in the extensible layout).</summary>
internal static class WavDecoder
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;

    public static bool IsWav(byte[] data) =>
        data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>The header; a broken or unsupported file raises an <see cref="InvalidDataException"/>.</summary>
    public static WavHeader ReadHeader(byte[] data)
    {
        int format = 0;
        int channels = 0;
        int frequency = 0;
        int bits = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.AsSpan(offset, 4);
            // Read as unsigned into a long, so a size above 2,147,483,647 stays positive in the
            // sums below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 4));
            int body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length)
                {
                    throw new InvalidDataException("is a WAV file with a broken format chunk");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                // The extensible layout keeps the real format code at byte 24 of the chunk. In a
                // chunk too short for it the code stays 0xFFFE, which is refused at the data
                // chunk.
                if (format == ExtensibleFormat && size >= 40 && body + 26 <= data.Length)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("is a WAV file whose samples come before their format");
                }

                bool isFloat = format == FloatFormat && bits == 32;
                if (!(format == PcmFormat && bits is 8 or 16 or 24 or 32) && !isFloat)
                {
                    throw new InvalidDataException($"is a WAV file of an unsupported sample format ({format}, {bits} bits)");
                }

                if (channels <= 0 || frequency <= 0)
                {
                    throw new InvalidDataException("is a WAV file without channels or sample rate");
                }

                // A file cut short keeps the samples it has.
                long available = Math.Min(size, data.Length - body);
                // Only whole frames count: 16-bit stereo takes 2 * 2 = 4 bytes a frame, so 1003
                // bytes give 250 frames and the last 3 are dropped. The checks above keep the
                // divisor above zero.
                long frames = available / (channels * (bits / 8));
                return new WavHeader(channels, frequency, bits, isFloat, body, frames);
            }

            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26. The cap at the file's length keeps the cast within int and ends the loop when a
            // size runs past the end.
            offset = (int)Math.Min(data.Length, body + size + (size & 1));
        }

        throw new InvalidDataException("is a WAV file without samples");
    }

    /// <summary>Every sample, channels interleaved, from -1 to 1.</summary>
    public static float[] ReadSamples(byte[] data)
    {
        var header = ReadHeader(data);
        int width = header.BitsPerSample / 8;
        var samples = new float[header.Frames * header.Channels];
        var bytes = data.AsSpan(header.DataOffset);
        for (int i = 0; i < samples.Length; i++)
        {
            var sample = bytes.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 about 0.992; the wider
            // PCM ones are signed. For 24 bits the sbyte cast on the top byte carries the sign: FF
            // FF FF becomes -1 before the division.
            samples[i] = header.IsFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(sample)
                : header.BitsPerSample switch
                {
                    8 => (sample[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                    24 => ((sample[0] | (sample[1] << 8) | ((sbyte)sample[2] << 16)) / 8388608f),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(sample) / 2147483648f,
                };
        }

        return samples;
    }
}
