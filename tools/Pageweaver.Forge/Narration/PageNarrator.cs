namespace Pageweaver.Forge.Narration;

/// <summary>
/// Narrates pages in one voice: each stanza is one utterance of the synthesiser, with its sentence melody and its
/// own pauses, and every word's start and end come from the synthesiser's events. The stanzas are joined with a
/// pause; each word's own clip is cut from the page clip where both cuts fall in quiet, else the word is spoken
/// alone (those clips are kept and shared by every page that says the word).
/// </summary>
/// <param name="voice">The espeak-ng voice ("en-us", "sw").</param>
internal sealed class PageNarrator(string voice)
{
    /// <summary>Pause between two stanzas.</summary>
    public const int StanzaPause = 700;

    /// <summary>Silence after the page's last word, so its ending is never cut short.</summary>
    public const int EndPause = 600;

    private readonly Dictionary<string, PcmClip> alone = new(StringComparer.Ordinal);

    /// <summary>Narrates a page given as stanzas of printed words; the page clip begins with the first stanza.</summary>
    /// <exception cref="ArgumentException">The page has no word.</exception>
    /// <exception cref="ToolException">The synthesiser is missing or failed.</exception>
    public PageNarration Narrate(IReadOnlyList<IReadOnlyList<string>> stanzas)
    {
        var spoken = stanzas.Where(stanza => stanza.Count > 0).ToList();
        if (spoken.Count == 0)
            throw new ArgumentException("A page narration needs at least one word.", nameof(stanzas));
        var samples = new List<short>();
        var words = new List<NarratedWord>();
        var rate = 0;
        var cursor = 0;
        for (var s = 0; s < spoken.Count; s++)
        {
            var utterance = EspeakSynthesiser.Speak(voice, StanzaAligner.Text(spoken[s]));
            var clip = OnGrid(utterance.Clip);
            rate = clip.SampleRate;
            var stretches = StanzaAligner.Align(spoken[s], utterance, word => EspeakSynthesiser.PhonemeCount(voice, word));
            for (var w = 0; w < stretches.Count; w++)
            {
                var start = stretches[w].Start;
                var end = SoundingEnd(clip, stretches[w].End, w + 1 < stretches.Count ? stretches[w + 1].Start : clip.Milliseconds);
                var cut = WordCut.TryCut(clip, start, end);
                var form = SpokenForm.Of(spoken[s][w]);
                words.Add(new NarratedWord(cursor + start, cursor + end, cut ?? Alone(form), cut is not null, form));
            }
            samples.AddRange(clip.Samples);
            var pause = s == spoken.Count - 1 ? EndPause : StanzaPause;
            samples.AddRange(new short[clip.SamplesFor(pause)]);
            cursor += clip.Milliseconds + pause;
        }
        return new PageNarration(new PcmClip([.. samples], rate), words);
    }

    /// <summary>The word spoken alone, trimmed of silence; spoken once per voice and kept.</summary>
    public PcmClip Alone(string word)
    {
        if (!alone.TryGetValue(word, out var clip))
        {
            clip = SilenceTrimmer.Trim(EspeakSynthesiser.Speak(voice, word).Clip);
            alone[word] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Where the word's sound really stops: the synthesiser's pause begins while the last sound still dies away, so the
    /// end moves on through the pause, a few milliseconds at a time, while the sound is above the silence threshold.
    /// </summary>
    public static int SoundingEnd(PcmClip clip, int end, int limit)
    {
        const int Step = 5;
        while (end + Step <= limit && Rms(clip, end, end + Step) > SilenceTrimmer.Threshold)
            end += Step;
        return end;
    }

    private static double Rms(PcmClip clip, int from, int to)
    {
        var first = clip.SamplesFor(from);
        var last = Math.Min(clip.Samples.Length, clip.SamplesFor(to));
        double sum = 0;
        for (var i = first; i < last; i++)
            sum += (double)clip.Samples[i] * clip.Samples[i];
        return last > first ? Math.Sqrt(sum / (last - first)) : 0;
    }

    /// <summary>The clip padded with silence to a whole number of grid steps, so the next stanza starts on an exact millisecond.</summary>
    private static PcmClip OnGrid(PcmClip clip)
    {
        var grid = clip.SamplesFor(clip.GridMilliseconds);
        var padded = new short[(clip.Samples.Length + grid - 1) / grid * grid];
        clip.Samples.CopyTo(padded, 0);
        return new PcmClip(padded, clip.SampleRate);
    }
}
