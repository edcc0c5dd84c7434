using System.Buffers.Binary;

namespace Pageweaver.Reading;

/// <summary>
/// The samples of a RIFF WAVE file (8, 16, 24 or 32-bit PCM or 32-bit float, also in the extensible layout) read from
/// a stream a stretch at a time. Chunk sizes and offsets are reckoned in 64 bits and never trusted past the stream's
/// own length, so no header can make the reader overflow, seek before its start or hold more than a stretch.
/// </summary>
internal sealed class WavRecordingSamples : IRecordingSamples
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;
    private const int StretchBytes = 64 * 1024;

    private readonly Stream stream;
    private readonly int bits;
    private readonly bool isFloat;
    private readonly int frameBytes;
    private readonly byte[] bytes;
    private long framesLeft;

    private WavRecordingSamples(Stream stream, int channels, long rate, int bits, bool isFloat, long frames)
    {
        this.stream = stream;
        Channels = channels;
        Rate = rate;
        this.bits = bits;
        this.isFloat = isFloat;
        frameBytes = channels * (bits / 8);
        bytes = new byte[Math.Max(frameBytes, StretchBytes / frameBytes * frameBytes)];
        framesLeft = frames;
    }

    /// <inheritdoc />
    public int Channels { get; }

    /// <inheritdoc />
    public long Rate { get; }

    /// <summary>True when <paramref name="start"/>, a file's first twelve bytes, begin a RIFF WAVE file.</summary>
    public static bool IsWav(ReadOnlySpan<byte> start) =>
        start.Length >= 12 && start[..4].SequenceEqual("RIFF"u8) && start.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>
    /// Reads the header of the WAV file in <paramref name="stream"/> (seekable, from its start) and leaves the stream at
    /// its first sample; a broken or unsupported header raises an <see cref="InvalidDataException"/> whose message
    /// completes "it ...". The rate is given as the file says it; the caller judges it.
    /// </summary>
    public static WavRecordingSamples Open(Stream stream)
    {
        long length = stream.Length;
        int format = 0, channels = 0, bits = 0;
        long rate = 0;
        bool haveFormat = false;
        Span<byte> head = stackalloc byte[26];
        long offset = 12;
        while (offset + 8 <= length)
        {
            ReadAt(stream, offset, head[..8]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            long body = offset + 8;
            if (head[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > length)
                {
                    throw new InvalidDataException("is a WAV file with a broken format chunk");
                }

                bool extensible = size >= 40 && body + 26 <= length;
                ReadAt(stream, body, head[..(extensible ? 26 : 16)]);
                format = BinaryPrimitives.ReadUInt16LittleEndian(head);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(head[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(head[14..]);
                if (format == ExtensibleFormat && extensible)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(head[24..]);
                }

                haveFormat = true;
            }
            else if (head[..4].SequenceEqual("data"u8))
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

                if (channels <= 0 || rate <= 0)
                {
                    throw new InvalidDataException("is a WAV file without channels or sample rate");
                }

                // A file cut short keeps the samples it has.
                long available = Math.Min(size, length - body);
                stream.Seek(body, SeekOrigin.Begin);
                return new WavRecordingSamples(stream, channels, rate, bits, isFloat, available / (channels * (bits / 8)));
            }

            offset = body + size + (size & 1);
        }

        throw new InvalidDataException("is a WAV file without samples");
    }

    /// <inheritdoc />
    public int Read(float[] into)
    {
        int frames = (int)Math.Min(framesLeft, Math.Min(into.Length / Channels, bytes.Length / frameBytes));
        if (frames <= 0)
        {
            return 0;
        }

        int got = 0;
        int wanted = frames * frameBytes;
        while (got < wanted)
        {
            int read = stream.Read(bytes, got, wanted - got);
            if (read <= 0)
            {
                break;
            }

            got += read;
        }

        // A file that shrank while it was read ends where its bytes end.
        frames = got / frameBytes;
        framesLeft = got < wanted ? 0 : framesLeft - frames;
        int width = bits / 8;
        for (int i = 0; i < frames * Channels; i++)
        {
            var sample = bytes.AsSpan(i * width, width);
            into[i] = isFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(sample)
                : bits switch
                {
                    8 => (sample[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(sample) / 32768f,
                    24 => (sample[0] | (sample[1] << 8) | ((sbyte)sample[2] << 16)) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(sample) / 2147483648f,
                };
        }

        return frames * Channels;
    }

    /// <inheritdoc />
    public void Dispose() => stream.Dispose();

    private static void ReadAt(Stream stream, long offset, Span<byte> into)
    {
        stream.Seek(offset, SeekOrigin.Begin);
        stream.ReadExactly(into);
    }
}
