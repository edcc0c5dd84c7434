namespace Pageweaver.Robustness;

/// <summary>
/// How the stand-in voice reads one page: its words in order, one of them left out, one said twice, and a long
/// pause before the last word, the stall the book should help with. Short pages keep only what fits.
/// </summary>
public sealed record StandInReading(IReadOnlyList<string> Words, int LeftOut, int Repeated, int PausedBefore)
{
    /// <summary>The pause before the last word, in seconds: longer than the stall the mode waits before offering.</summary>
    public const double LongPause = 4.0;

    /// <summary>Chooses the word left out (the second, on a page of four words or more), the one repeated (the middle one) and the pause (before the last word, on a page of two or more).</summary>
    public static StandInReading For(IReadOnlyList<string> words)
    {
        int count = words.Count;
        int leftOut = count >= 4 ? 1 : -1;
        int repeated = count >= 3 ? count / 2 : -1;
        return new StandInReading(words, leftOut, repeated == leftOut ? -1 : repeated, count >= 2 ? count - 1 : -1);
    }

    /// <summary>The reading as parts of speech with the silence after each, for the stand-in voice to write.</summary>
    public IEnumerable<(string Text, double SilenceAfter)> Parts()
    {
        var before = new List<string>();
        for (int i = 0; i < Words.Count; i++)
        {
            if (i == PausedBefore)
            {
                yield return (string.Join(' ', before), LongPause);
                before.Clear();
            }

            if (i == LeftOut)
            {
                continue;
            }

            before.Add(Words[i]);
            if (i == Repeated)
            {
                before.Add(Words[i]);
            }
        }

        yield return (string.Join(' ', before), 0);
    }
}
