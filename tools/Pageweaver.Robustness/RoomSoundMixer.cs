namespace Pageweaver.Robustness;

/// <summary>Puts a reading into a <see cref="RoomSound"/>, the same on every run (the noise comes from a fixed seed).</summary>
public static class RoomSoundMixer
{
    /// <summary>The reading <paramref name="samples"/> (16 kHz mono) as heard in <paramref name="room"/>, as long as it was.</summary>
    public static short[] Apply(short[] samples, RoomSound room) => room switch
    {
        RoomSound.Noise20dB => WithNoise(samples, 20),
        RoomSound.Echo => WithEcho(samples),
        _ => samples,
    };

    private static short[] WithNoise(short[] samples, double decibels)
    {
        // The voice's level is taken over its 10 ms frames with voice in them, so the silences between parts do not lower it.
        var frames = Enumerable.Range(0, samples.Length / 160).Select(f => Rms(samples.AsSpan(f * 160, 160))).ToList();
        double loudest = frames.DefaultIfEmpty(0).Max();
        var voiced = frames.Where(r => r > loudest * 0.1).ToList();
        double voice = voiced.Count > 0 ? Math.Sqrt(voiced.Average(r => r * r)) : 0;

        var random = new Random(20);
        var noise = new double[samples.Length];
        double low = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            low += 0.15 * ((random.NextDouble() * 2) - 1 - low);
            noise[i] = low;
        }

        double scale = noise.Length == 0 ? 0 : voice / Math.Pow(10, decibels / 20) / Math.Sqrt(noise.Average(n => n * n));
        return samples.Select((s, i) => (short)Math.Clamp(Math.Round(s + (noise[i] * scale)), short.MinValue, short.MaxValue)).ToArray();
    }

    private static short[] WithEcho(short[] samples)
    {
        (int Delay, double Gain)[] echoes = [(720, 0.45), (1440, 0.25), (2240, 0.12)];
        var heard = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double sum = samples[i];
            foreach (var (delay, gain) in echoes)
            {
                sum += i >= delay ? samples[i - delay] * gain : 0;
            }

            heard[i] = (short)Math.Clamp(Math.Round(sum / 1.3), short.MinValue, short.MaxValue);
        }

        return heard;
    }

    private static double Rms(ReadOnlySpan<short> frame)
    {
        double sum = 0;
        foreach (short s in frame)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / frame.Length);
    }
}
