namespace Pageweaver.Desktop.Demo;

/// <summary>A short bell-like tone made in code, as a 16-bit mono WAV file, so the demo has a sound without shipping one.</summary>
internal static class Chime
{
    /// <summary>The samples per second of the tone.</summary>
    public const int SampleRate = 22050;

    /// <summary>The WAV file of a tone of <paramref name="seconds"/> at <paramref name="frequency"/> hertz that fades out.</summary>
    public static byte[] Wav(float seconds = 0.4f, float frequency = 880f)
    {
        int frames = (int)(seconds * SampleRate);
        using var stream = new MemoryStream();
        using (var wav = new BinaryWriter(stream))
        {
            wav.Write("RIFF"u8);
            wav.Write(36 + (frames * 2));
            wav.Write("WAVEfmt "u8);
            wav.Write(16);
            wav.Write((short)1);
            wav.Write((short)1);
            wav.Write(SampleRate);
            wav.Write(SampleRate * 2);
            wav.Write((short)2);
            wav.Write((short)16);
            wav.Write("data"u8);
            wav.Write(frames * 2);
            for (int i = 0; i < frames; i++)
            {
                double t = i / (double)SampleRate;
                double fade = Math.Exp(-6.0 * t / seconds);
                wav.Write((short)(Math.Sin(2 * Math.PI * frequency * t) * fade * 9000));
            }
        }

        return stream.ToArray();
    }
}
