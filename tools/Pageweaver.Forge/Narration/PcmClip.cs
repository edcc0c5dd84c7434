using Pageweaver.Platform.Assets.Decoders;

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
        var data = wav.ToArray();
        if (!WavDecoder.IsWav(data))
            throw new InvalidDataException("is not a WAV file");
        var header = WavDecoder.ReadHeader(data);
        if (header.IsFloat || header.Channels != 1 || header.BitsPerSample != 16)
            throw new InvalidDataException($"is a WAV file of {header.Channels} channels of {header.BitsPerSample}-bit samples, not 16-bit mono PCM");
        // A 16-bit sample over 32768 is exact in a float, so the samples come back as they were stored.
        var samples = WavDecoder.ReadSamples(data);
        var clip = new short[samples.Length];
        for (var i = 0; i < clip.Length; i++)
            clip[i] = (short)(samples[i] * 32768f);
        return new PcmClip(clip, header.Frequency);
    }

    /// <summary>Writes the clip as a 16-bit mono PCM WAV file.</summary>
    public byte[] ToWav() => WavEncoder.Encode(Samples, 1, SampleRate);

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);
}
