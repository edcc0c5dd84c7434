namespace Pageweaver.Forge.Narration;

/// <summary>Joins word clips with pauses into one page clip, so every word's start and end are known to the millisecond.</summary>
internal static class PageNarrator
{
    /// <summary>Pause between two words of a sentence.</summary>
    public const int WordPause = 240;

    /// <summary>Pause after a comma, colon or semicolon.</summary>
    public const int CommaPause = 400;

    /// <summary>Pause after a full stop, question mark or exclamation mark.</summary>
    public const int SentencePause = 600;

    /// <summary>Pause between two stanzas.</summary>
    public const int StanzaPause = 700;

    /// <summary>The pause that follows a printed word: longer after punctuation and at a stanza's end.</summary>
    public static int PauseAfter(string printedWord, bool endsStanza)
    {
        if (endsStanza)
            return StanzaPause;
        return printedWord.TrimEnd('"', '\u201D', ')') switch
        {
            var w when w.EndsWith('.') || w.EndsWith('!') || w.EndsWith('?') => SentencePause,
            var w when w.EndsWith(',') || w.EndsWith(':') || w.EndsWith(';') => CommaPause,
            _ => WordPause,
        };
    }

    /// <summary>Joins the words in order; the page clip begins with the first word and ends with the last word's pause.</summary>
    /// <exception cref="ArgumentException">The clips differ in sample rate, or a clip or pause is off the millisecond grid.</exception>
    public static PageNarration Join(IReadOnlyList<NarratedWord> words)
    {
        if (words.Count == 0)
            throw new ArgumentException("A page narration needs at least one word.", nameof(words));
        var rate = words[0].Clip.SampleRate;
        var grid = words[0].Clip.GridMilliseconds;
        var samples = new List<short>();
        var timings = new List<WordTiming>(words.Count);
        var cursor = 0;
        foreach (var word in words)
        {
            if (word.Clip.SampleRate != rate)
                throw new ArgumentException($"Word clip {word.ClipName} is at {word.Clip.SampleRate} Hz, not {rate} Hz.", nameof(words));
            if (word.Clip.Samples.Length % word.Clip.SamplesFor(grid) != 0 || word.PauseAfter % grid != 0)
                throw new ArgumentException($"Word clip {word.ClipName} or its pause is not a whole number of {grid} ms steps.", nameof(words));
            var length = word.Clip.Milliseconds;
            timings.Add(new WordTiming(cursor, cursor + length, word.ClipName));
            samples.AddRange(word.Clip.Samples);
            samples.AddRange(new short[word.Clip.SamplesFor(word.PauseAfter)]);
            cursor += length + word.PauseAfter;
        }
        return new PageNarration(new PcmClip([.. samples], rate), timings);
    }
}
