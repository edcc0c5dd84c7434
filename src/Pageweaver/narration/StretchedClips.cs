using System.Globalization;
using System.Runtime.CompilerServices;
using NWaves.Operations;
using NWaves.Operations.Tsm;
using NWaves.Signals;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Narration;

/// <summary>
/// Slowed copies of narration clips with the pitch kept (time-scale modification by waveform-similarity overlap-add),
/// made once per clip and speed and kept as long as the original clip is.
/// </summary>
public static class StretchedClips
{
    private static readonly ConditionalWeakTable<AudioClip, Dictionary<float, AudioClip>> Cache = [];

    /// <summary>
    /// The clip played at <paramref name="speed"/> times its pace with its pitch kept: the clip itself at 1, else a
    /// copy 1/<paramref name="speed"/> times as long, stretched the first time it is asked for and then reused.
    /// </summary>
    public static AudioClip For(AudioClip clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (speed == 1f || !clip.IsAlive())
        {
            return clip;
        }

        var bySpeed = Cache.GetOrCreateValue(clip);
        if (!bySpeed.TryGetValue(speed, out var stretched) || !stretched.IsAlive())
        {
            var samples = Stretch(clip.GetSamples(), clip.Channels, clip.Frequency, speed);
            stretched = AudioClip.FromSamples(clip.Name + " at " + speed.ToString(CultureInfo.InvariantCulture) + "x", samples, clip.Channels, clip.Frequency);
            bySpeed[speed] = stretched;
        }

        return stretched;
    }

    /// <summary>True when <see cref="For"/> answers at once: at 1x, or when the clip has been stretched to that speed already.</summary>
    public static bool IsReady(AudioClip clip, float speed) =>
        speed == 1f || (Cache.TryGetValue(clip, out var bySpeed) && bySpeed.TryGetValue(speed, out var stretched) && stretched.IsAlive());

    /// <summary>
    /// Stretches interleaved samples to play at <paramref name="speed"/> times their pace with the pitch kept; each
    /// channel is stretched on its own and the result is exactly 1/<paramref name="speed"/> times as many frames,
    /// so a moment t of the original lies at t/<paramref name="speed"/> in the copy.
    /// </summary>
    public static float[] Stretch(float[] samples, int channels, int frequency, float speed)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        int frames = samples.Length / channels;
        int stretchedFrames = (int)Math.Round(frames / (double)speed);
        var result = new float[stretchedFrames * channels];
        if (frames == 0)
        {
            return result;
        }

        var channel = new float[frames];
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < frames; i++)
            {
                channel[i] = samples[(i * channels) + c];
            }

            var stretched = Operation.TimeStretch(new DiscreteSignal(frequency, channel, allocateNew: true), 1.0 / speed, TsmAlgorithm.Wsola).Samples;

            // The algorithm's output is a few frames off the exact length; silence pads it or the tail is cut.
            int copied = Math.Min(stretched.Length, stretchedFrames);
            for (int i = 0; i < copied; i++)
            {
                result[(i * channels) + c] = stretched[i];
            }
        }

        return result;
    }
}
