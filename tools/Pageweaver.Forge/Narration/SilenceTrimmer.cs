namespace Pageweaver.Forge.Narration;

/// <summary>Cuts the silence a speech synthesiser leaves around a word and lays the word on the millisecond grid.</summary>
internal static class SilenceTrimmer
{
    /// <summary>Samples quieter than this (about -40 dB) count as silence.</summary>
    public const short Threshold = 330;

    /// <summary>Quiet kept before and after the sound, so soft onsets and endings are not clipped.</summary>
    public const int MarginMilliseconds = 15;

    /// <summary>Length of the fade at each end, which keeps the cut from clicking.</summary>
    public const int FadeMilliseconds = 5;

    /// <summary>
    /// The clip without its leading and trailing silence (a margin kept), faded at both ends and padded with
    /// silence to a whole number of grid steps, so its length in milliseconds is exact. An all-silent clip gives
    /// one grid step of silence.
    /// </summary>
    public static PcmClip Trim(PcmClip clip)
    {
        var samples = clip.Samples;
        var first = Array.FindIndex(samples, s => Math.Abs((int)s) > Threshold);
        if (first < 0)
            return new PcmClip(new short[clip.SamplesFor(clip.GridMilliseconds)], clip.SampleRate);
        var last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > Threshold);
        var margin = clip.SamplesFor(MarginMilliseconds);
        var start = Math.Max(0, first - margin);
        var end = Math.Min(samples.Length, last + 1 + margin);
        var sound = samples[start..end];
        Fade(sound, clip.SamplesFor(FadeMilliseconds));
        var grid = clip.SamplesFor(clip.GridMilliseconds);
        var padded = new short[(sound.Length + grid - 1) / grid * grid];
        var lead = (padded.Length - sound.Length) / 2;
        sound.CopyTo(padded, lead);
        return new PcmClip(padded, clip.SampleRate);
    }

    /// <summary>Fades the first and last <paramref name="length"/> samples in and out, so a cut does not click.</summary>
    public static void Fade(short[] sound, int length)
    {
        length = Math.Min(length, sound.Length / 2);
        for (var i = 0; i < length; i++)
        {
            var gain = (double)i / length;
            sound[i] = (short)(sound[i] * gain);
            sound[^(i + 1)] = (short)(sound[^(i + 1)] * gain);
        }
    }
}
