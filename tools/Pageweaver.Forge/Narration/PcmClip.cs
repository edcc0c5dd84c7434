using System.Buffers.Binary;

namespace Pageweaver.Forge.Narration;

/// <summary>Mono 16-bit sound in memory, read from and written as a WAV file.</summary>
/// <param name="Samples">The samples, one per tick of the sample rate.</param>
/// <param name="SampleRate">Samples per second.</param>
internal sealed record PcmClip(short[] Samples, int SampleRate)
{
    /// <summary>The smallest length in milliseconds that is a whole number of samples (20 ms at 22050 Hz).</summary>
    public int GridMilliseconds => 1000 / Gcd(SampleRate, 1000);

    /// <summary>The clip's length in whole milliseconds, exact when the clip lies on the grid.</summary>
    public int Milliseconds => (int)((long)Samples.Length * 1000 / SampleRate);

    /// <summary>The number of samples in a span of milliseconds (whole when the span lies on the grid).</summary>
    public int SamplesFor(int milliseconds) => (int)((long)milliseconds * SampleRate / 1000);

    /// <summary>Reads a 16-bit mono PCM WAV file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a file.</exception>
    public static PcmClip FromWav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        var sampleRate = 0;
        var position = 12;
        while (position + 8 <= wav.Length)
        {
            var id = wav.Slice(position, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(position + 4, 4)), (uint)(wav.Length - position - 8));
            var body = wav.Slice(position + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                var format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != 1 || channels != 1 || bits != 16)
                    throw new InvalidDataException($"Expected 16-bit mono PCM, found format {format}, {channels} channels, {bits} bits.");
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (sampleRate == 0)
                    throw new InvalidDataException("The WAV data comes before its format.");
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                return new PcmClip(samples, sampleRate);
            }
            position += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no data.");
    }

    /// <summary>Writes the clip as a 16-bit mono PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataSize = Samples.Length * 2;
        var wav = new byte[44 + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], Samples[i]);
        return wav;
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);
}
