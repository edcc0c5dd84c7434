namespace Pageweaver.Reading;

/// <summary>
/// Follows a child reading a page from the words a recogniser hears: the page's words are expected in order; a heard
/// word that is the next one is read; a word repeated, or a line started again, is let pass without moving on; a
/// word heard just after the next one (up to <see cref="MaxSkip"/> words on) means the words between were left out,
/// and they stay unlit. Anything else heard is ignored. A word the child stalls on can be offered, which moves on too.
/// </summary>
public sealed class WordFollower
{
    /// <summary>The most words in a row taken as left out when a later word is heard.</summary>
    public const int MaxSkip = 2;

    private readonly IReadOnlyList<string> words;
    private readonly IReadOnlyList<int> lines;
    private readonly WordOutcome[] outcomes;

    // While the child reads again what has been passed (a restart or a repeat), the passed word expected next.
    private int replay = -1;

    /// <summary>Follows a page whose normalised words are <paramref name="words"/>, each on the line <paramref name="lines"/> gives it.</summary>
    public WordFollower(IReadOnlyList<string> words, IReadOnlyList<int> lines)
    {
        if (words.Count != lines.Count)
        {
            throw new ArgumentException("Every word needs its line.", nameof(lines));
        }

        this.words = words;
        this.lines = lines;
        outcomes = new WordOutcome[words.Count];
    }

    /// <summary>The number of the word expected next; the word count once the page has been read to its end.</summary>
    public int Next { get; private set; }

    /// <summary>True once every word has an outcome.</summary>
    public bool Finished => Next >= words.Count;

    /// <summary>Each word's outcome so far, by word number.</summary>
    public IReadOnlyList<WordOutcome> Outcomes => outcomes;

    /// <summary>Takes one heard word (normalised) and gives the words that reached an outcome by it, in page order.</summary>
    public IReadOnlyList<FollowStep> Hear(string heard)
    {
        if (Finished)
        {
            return [];
        }

        if (words[Next] == heard)
        {
            replay = -1;
            return [Settle(Next, WordOutcome.Read)];
        }

        if (replay >= 0 && replay < Next && words[replay] == heard)
        {
            replay++;
            return [];
        }

        if (PassedInLine(heard) is int passed)
        {
            replay = passed + 1;
            return [];
        }

        if (replay >= 0)
        {
            // Reading again what was passed, a word the replay does not expect may be a misheard one of it: it is no sign of a skip.
            return [];
        }

        for (int ahead = 1; ahead <= MaxSkip && Next + ahead < words.Count; ahead++)
        {
            if (words[Next + ahead] == heard)
            {
                var steps = new List<FollowStep>();
                while (Next < words.Count && words[Next] != heard)
                {
                    steps.Add(Settle(Next, WordOutcome.Skipped));
                }

                steps.Add(Settle(Next, WordOutcome.Read));
                return steps;
            }
        }

        return [];
    }

    /// <summary>Offers the word expected next, as the book reading it for a child who stalled; null when the page is read.</summary>
    public FollowStep? Offer()
    {
        if (Finished)
        {
            return null;
        }

        replay = -1;
        return Settle(Next, WordOutcome.Offered);
    }

    private FollowStep Settle(int index, WordOutcome outcome)
    {
        outcomes[index] = outcome;
        Next = index + 1;
        return new FollowStep(index, outcome);
    }

    /// <summary>The nearest passed word equal to <paramref name="heard"/>, on the line of the word read last.</summary>
    private int? PassedInLine(string heard)
    {
        if (Next == 0)
        {
            return null;
        }

        int line = lines[Next - 1];
        for (int i = Next - 1; i >= 0 && lines[i] == line; i--)
        {
            if (words[i] == heard)
            {
                return i;
            }
        }

        return null;
    }
}
