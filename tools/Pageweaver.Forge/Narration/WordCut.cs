namespace Pageweaver.Forge.Narration;

/// <summary>
/// Cuts a word's own clip out of the utterance it was spoken in, but only where both cuts fall in quiet: in running
/// speech a word often flows into the next with no silence between them, and a cut there would clip a sound (and
/// click). Such a word is spoken alone instead.
/// </summary>
internal static class WordCut
{
    /// <summary>How far on each side of a cut the sound must stay quiet.</summary>
    public const int QuietMilliseconds = 10;

    /// <summary>The word's stretch with short fades, or null when a cut would fall in sound (or the stretch is empty).</summary>
    public static PcmClip? TryCut(PcmClip utterance, int start, int end)
    {
        if (end <= start || !QuietAround(utterance, start) || !QuietAround(utterance, end))
            return null;
        var from = utterance.SamplesFor(start);
        var to = Math.Min(utterance.Samples.Length, utterance.SamplesFor(end));
        var sound = utterance.Samples[from..to];
        SilenceTrimmer.Fade(sound, utterance.SamplesFor(SilenceTrimmer.FadeMilliseconds));
        return new PcmClip(sound, utterance.SampleRate);
    }

    /// <summary>True when no sample within <see cref="QuietMilliseconds"/> of the moment is louder than the silence threshold.</summary>
    public static bool QuietAround(PcmClip clip, int milliseconds)
    {
        var window = clip.SamplesFor(QuietMilliseconds);
        var at = clip.SamplesFor(milliseconds);
        var from = Math.Max(0, at - window);
        var to = Math.Min(clip.Samples.Length, at + window);
        for (var i = from; i < to; i++)
        {
            if (Math.Abs((int)clip.Samples[i]) > SilenceTrimmer.Threshold)
                return false;
        }
        return true;
    }
}
