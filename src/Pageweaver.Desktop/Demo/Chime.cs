using Pageweaver.Platform.Assets.Decoders;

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
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)SampleRate;
            double fade = Math.Exp(-6.0 * t / seconds);
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * t) * fade * 9000);
        }

        return WavEncoder.Encode(samples, 1, SampleRate);
    }
}
