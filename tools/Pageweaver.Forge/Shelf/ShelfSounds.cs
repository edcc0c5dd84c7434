using Pageweaver.Forge.Narration;
using Pageweaver.Scenes;

namespace Pageweaver.Forge.Shelf;

/// <summary>The shelf's little sounds, synthesised as soft bell notes: the two language switches, the switch click and the cover chime.</summary>
internal static class ShelfSounds
{
    /// <summary>The sample rate of every shelf sound.</summary>
    public const int SampleRate = 22050;

    private const double C5 = 523.25, E5 = 659.26, G5 = 783.99, C6 = 1046.50;

    /// <summary>Every sound by its resource path.</summary>
    public static IReadOnlyList<(string Key, PcmClip Clip)> All() =>
    [
        (ShelfResources.SwitchToEnglishSound, Notes(0.32, (G5, 0.0), (C6, 0.09))),
        (ShelfResources.SwitchToSwahiliSound, Notes(0.32, (C6, 0.0), (G5, 0.09))),
        (ShelfResources.NarrateClickSound, Notes(0.08, (1600, 0.0))),
        (ShelfResources.OpenBookSound, Notes(0.6, (C5, 0.0), (E5, 0.07), (G5, 0.14), (C6, 0.21))),
    ];

    /// <summary>Bell notes (a sine and its octave, struck and fading) at their start times, mixed into a clip of <paramref name="seconds"/>.</summary>
    private static PcmClip Notes(double seconds, params (double Frequency, double Start)[] notes)
    {
        var mix = new double[(int)(seconds * SampleRate)];
        foreach (var (frequency, start) in notes)
        {
            var first = (int)(start * SampleRate);
            for (var i = first; i < mix.Length; i++)
            {
                var t = (i - first) / (double)SampleRate;
                var envelope = Math.Min(1, t / 0.004) * Math.Exp(-t * 14);
                mix[i] += envelope * (Math.Sin(2 * Math.PI * frequency * t) + (0.3 * Math.Sin(4 * Math.PI * frequency * t)));
            }
        }

        var peak = mix.Max(Math.Abs);
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            // The last few milliseconds fade to silence so the clip never ends on a click.
            var tail = Math.Min(1, (mix.Length - i) / (0.01 * SampleRate));
            samples[i] = (short)Math.Round(mix[i] / peak * tail * 0.6 * short.MaxValue);
        }
        return new PcmClip(samples, SampleRate);
    }
}
