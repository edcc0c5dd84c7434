namespace Pageweaver.Reading;

/// <summary>
/// Follows a child reading a page from the words a recogniser hears: the page's words are expected in order; a heard
/// word that is the next one is read; a word repeated, or a line started again, is let pass without moving on; a
/// word heard just after the next one (up to <see cref="MaxSkip"/> words on) means the words between were left out,
/// and they stay unlit; two words heard in a row, neither of which fits, that stand together further on (up to <see cref="ResyncReach"/> words)
/// mean the reader is there, past words the recogniser missed. Anything else heard is ignored. A word the child
/// stalls on can be offered, which moves on too.
/// </summary>
public sealed class WordFollower
{
    /// <summary>The most words in a row taken as left out when a later word is heard.</summary>
    public const int MaxSkip = 2;

    /// <summary>How far on two words heard in a row are looked for, when the reader has gone past words not heard.</summary>
    public const int ResyncReach = 8;

    private readonly IReadOnlyList<string> words;
    private readonly IReadOnlyList<int> lines;
    private readonly WordOutcome[] outcomes;

    // While the child reads again what has been passed (a restart or a repeat), the passed word expected next.
    private int replay = -1;
    private string? unplaced;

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
        string? before = unplaced;
        unplaced = null;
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

        replay = -1;
        for (int ahead = 1; ahead <= MaxSkip && Next + ahead < words.Count; ahead++)
        {
            if (words[Next + ahead] == heard)
            {
                return SkipTo(Next + ahead);
            }
        }

        // Two words heard in a row, neither placed, that stand together further on: the reader is there, past words not heard.
        for (int at = Next + MaxSkip + 1; before is not null && at < words.Count && at <= Next + ResyncReach; at++)
        {
            if (words[at] == heard && words[at - 1] == before)
            {
                var steps = SkipTo(at - 1).ToList();
                steps.Add(Settle(at, WordOutcome.Read));
                return steps;
            }
        }

        unplaced = heard;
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

    /// <summary>Leaves out the words up to <paramref name="index"/> and reads that one.</summary>
    private List<FollowStep> SkipTo(int index)
    {
        var steps = new List<FollowStep>();
        while (Next < index)
        {
            steps.Add(Settle(Next, WordOutcome.Skipped));
        }

        steps.Add(Settle(index, WordOutcome.Read));
        return steps;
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
