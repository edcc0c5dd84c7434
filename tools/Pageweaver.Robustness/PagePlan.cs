namespace Pageweaver.Robustness;

/// <summary>
/// What a benchmark reader says on one page: its parts (each a text and the silence after it, in seconds), the page's
/// words that are left out, the word stalled on (-1 for none), and how many words of talk off the page it holds.
/// </summary>
public sealed record PagePlan(
    IReadOnlyList<string> Words,
    ReadingShape Shape,
    IReadOnlyList<(string Text, double SilenceAfter)> Parts,
    IReadOnlySet<int> LeftOut,
    int StalledAt,
    int OffPageWords)
{
    /// <summary>The stall of <see cref="ReadingShape.Stall"/>, in seconds.</summary>
    public const double StallSeconds = 5.0;

    /// <summary>The talk off the page of <see cref="ReadingShape.OffPage"/>: a child telling of their day, none of it read.</summary>
    public const string OffPageTalk = "I like my dog. My dog is big and brown. We go to the park after school. Can I have a snack now please?";

    /// <summary>True when the page's word at <paramref name="index"/> is said in this reading.</summary>
    public bool Said(int index) => OffPageWords == 0 && !LeftOut.Contains(index);

    /// <summary>The plan of the stand-in reading the tests use (see <see cref="StandInReading"/>).</summary>
    public static PagePlan Of(StandInReading reading) => new(
        reading.Words,
        ReadingShape.LeftOut,
        reading.Parts().ToList(),
        reading.LeftOut >= 0 ? new HashSet<int> { reading.LeftOut } : [],
        reading.PausedBefore,
        0);

    /// <summary>The plan for reading the page of <paramref name="words"/> (as shown, with their punctuation) in <paramref name="shape"/>.</summary>
    public static PagePlan For(ReadingShape shape, IReadOnlyList<string> words)
    {
        int count = words.Count;
        string Join(IEnumerable<int> indices) => string.Join(' ', indices.Select(i => words[i]));
        var all = Enumerable.Range(0, count);
        switch (shape)
        {
            case ReadingShape.LeftOut:
                var leftOut = new HashSet<int>();
                if (count >= 4)
                {
                    leftOut.Add(1);
                }

                // The first word after a sentence end, not beside the other left out, with a word after it.
                int afterEnd = Enumerable.Range(1, Math.Max(0, count - 2)).FirstOrDefault(i => EndsSentence(words[i - 1]) && !leftOut.Contains(i - 1) && !leftOut.Contains(i + 1), -1);
                if (afterEnd > 0)
                {
                    leftOut.Add(afterEnd);
                }

                return new(words, shape, [(Join(all.Where(i => !leftOut.Contains(i))), 0)], leftOut, -1, 0);

            case ReadingShape.RepeatAndRestart:
                int half = count / 2;
                var said = Enumerable.Range(0, half).Concat(all).SelectMany(i => i == half ? new[] { i, i } : [i]);
                return new(words, shape, [(Join(said), 0)], new HashSet<int>(), -1, 0);

            case ReadingShape.Stall when count >= 2:
                int stalled = Math.Max(1, count * 2 / 3);
                return new(words, shape, [(Join(all.Take(stalled)), StallSeconds), (Join(all.Skip(stalled)), 0)], new HashSet<int>(), stalled, 0);

            case ReadingShape.WordByWord:
                return new(words, shape, all.Select(i => (words[i], 1.0 + (i % 3 * 0.5))).ToList(), new HashSet<int>(), -1, 0);

            case ReadingShape.OffPage:
                return new(words, shape, [(OffPageTalk, 0)], new HashSet<int>(), -1, OffPageTalk.Split(' ').Length);

            default:
                return new(words, ReadingShape.Clean, [(Join(all), 0)], new HashSet<int>(), -1, 0);
        }
    }

    private static bool EndsSentence(string word) => word.TrimEnd('"', '\'', '\u201d', '\u2019', ')').EndsWith('.') || word.EndsWith('!') || word.EndsWith('?');
}
