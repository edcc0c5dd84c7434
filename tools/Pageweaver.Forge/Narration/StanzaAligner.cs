namespace Pageweaver.Forge.Narration;

/// <summary>Gives each printed word of a stanza its stretch of the stanza's utterance, from the synthesiser's own events.</summary>
internal static class StanzaAligner
{
    /// <summary>The text the stanza is spoken from: its printed words with single spaces.</summary>
    public static string Text(IReadOnlyList<string> printed) => string.Join(' ', printed);

    /// <summary>
    /// Each printed word's start and end in milliseconds. A word takes the word events that begin inside it (several
    /// when the synthesiser splits it). The synthesiser speaks some runs of words as one ("on the"), with one event:
    /// the words after the first then share its stretch, divided at the phoneme where each begins, counted by the
    /// phonemes each word has spoken alone. A word with no sound of its own (a dash) gets an empty stretch.
    /// </summary>
    /// <param name="printed">The stanza's words as printed.</param>
    /// <param name="utterance">The stanza spoken from <see cref="Text"/>.</param>
    /// <param name="phonemeCount">How many sounding phonemes a word has spoken alone.</param>
    public static IReadOnlyList<(int Start, int End)> Align(IReadOnlyList<string> printed, SpokenUtterance utterance, Func<string, int> phonemeCount)
    {
        var stretches = new (int Start, int End)?[printed.Count];
        var offset = 0;
        var next = 0;
        for (var w = 0; w < printed.Count; w++)
        {
            var after = offset + printed[w].Length;
            for (; next < utterance.Words.Count && utterance.Words[next].TextIndex <= after; next++)
            {
                var word = utterance.Words[next];
                stretches[w] = stretches[w] is { } known ? (known.Start, Math.Max(known.End, word.End)) : (word.Start, word.End);
            }
            offset = after + 1;
        }

        var timings = new (int Start, int End)[printed.Count];
        var w0 = 0;
        while (w0 < printed.Count)
        {
            var w1 = w0 + 1;
            while (w1 < printed.Count && stretches[w1] is null)
                w1++;
            var (start, end) = stretches[w0] ?? (w0 > 0 ? timings[w0 - 1].End : 0, w0 > 0 ? timings[w0 - 1].End : 0);
            Share(printed, w0, w1, start, end, utterance.Sounds, phonemeCount, timings);
            w0 = w1;
        }
        return timings;
    }

    /// <summary>Divides the stretch from <paramref name="start"/> to <paramref name="end"/> among the words <paramref name="from"/> to <paramref name="to"/> (exclusive).</summary>
    private static void Share(IReadOnlyList<string> printed, int from, int to, int start, int end, IReadOnlyList<int> sounds, Func<string, int> phonemeCount, (int Start, int End)[] timings)
    {
        if (to - from == 1)
        {
            timings[from] = (start, end);
            return;
        }
        var weights = Enumerable.Range(from, to - from).Select(w => SpokenForm.Of(printed[w]) is { Length: > 0 } spoken ? phonemeCount(spoken) : 0).ToArray();
        var total = Math.Max(1, weights.Sum());
        var inside = sounds.Where(t => t >= start && t < end).ToList();
        var cumulative = 0;
        var boundary = start;
        for (var j = 0; j < weights.Length; j++)
        {
            cumulative += weights[j];
            int stop;
            if (j == weights.Length - 1)
                stop = end;
            else if (inside.Count == 0)
                stop = start + (int)((long)(end - start) * cumulative / total);
            else
            {
                var index = (int)Math.Round((double)inside.Count * cumulative / total, MidpointRounding.AwayFromZero);
                stop = index < inside.Count ? inside[index] : end;
            }
            stop = Math.Clamp(stop, boundary, end);
            timings[from + j] = (boundary, stop);
            boundary = stop;
        }
    }
}
