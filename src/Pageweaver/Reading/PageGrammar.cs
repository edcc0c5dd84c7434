using System.Globalization;
using System.Text;

namespace Pageweaver.Reading;

/// <summary>
/// The grammar the recogniser listens with while a child reads on from a place in a page: a chain of the page's words
/// in reading order, one state between each two, that strongly expects the next word and also lets the reader leave
/// a word out, say the word just read again, or go back to the start of the line. Written in the recogniser's
/// finite-state grammar text form. Each word of the chain is named after its place on the page ("cat@3"), so what the
/// recogniser hears says where on the page the reader is.
/// </summary>
public static class PageGrammar
{
    /// <summary>The chance of the next word in reading order.</summary>
    public const double NextShare = 0.9;

    /// <summary>The chance of a word being left out: a step to the next place without a word.</summary>
    public const double LeftOutShare = 0.1;

    /// <summary>The chance of the word just read being said again.</summary>
    public const double RepeatShare = 0.05;

    /// <summary>The chance of going back to the start of the line.</summary>
    public const double RestartShare = 0.02;

    /// <summary>The name of the word at place <paramref name="index"/> of the page in the grammar and the recogniser's dictionary.</summary>
    public static string PlacedWord(string word, int index) => word + "@" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The place a grammar word names and its word ("cat@3" is 3 and "cat", "cat@3(2)" too); null for a word without
    /// a place, such as a silence or a filler.
    /// </summary>
    public static (string Word, int Index)? Place(string heard)
    {
        int variant = heard.IndexOf('(', StringComparison.Ordinal);
        string name = variant > 0 ? heard[..variant] : heard;
        int at = name.LastIndexOf('@');
        return at > 0 && int.TryParse(name.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            ? (name[..at], index)
            : null;
    }

    /// <summary>
    /// The grammar text for the page whose normalised words are <paramref name="words"/>, each on the line
    /// <paramref name="lines"/> gives it, for a reader about to go on from place <paramref name="from"/> (the number
    /// of the word expected next). Words without letters are never expected.
    /// </summary>
    public static string Text(IReadOnlyList<string> words, IReadOnlyList<int> lines, int from)
    {
        int count = words.Count;
        int final = count + 1;
        var text = new StringBuilder();
        text.Append("FSG_BEGIN page\n");
        text.Append(CultureInfo.InvariantCulture, $"NUM_STATES {count + 2}\nSTART_STATE {Math.Clamp(from, 0, count)}\nFINAL_STATE {final}\n");
        for (int place = 0; place <= count; place++)
        {
            // State `place` is the reader having passed the words before it.
            if (place < count)
            {
                if (words[place].Length > 0)
                {
                    Transition(text, place, place + 1, NextShare, PlacedWord(words[place], place));
                }

                Transition(text, place, place + 1, words[place].Length > 0 ? LeftOutShare : 1, null);
            }

            if (place > 0 && words[place - 1].Length > 0)
            {
                Transition(text, place, place, RepeatShare, PlacedWord(words[place - 1], place - 1));
                int lineStart = place - 1;
                while (lineStart > 0 && lines[lineStart - 1] == lines[place - 1])
                {
                    lineStart--;
                }

                // A restart says the line's first word again (a step back without a word would let the chain loop on nothing).
                if (lineStart < place - 1 && words[lineStart].Length > 0)
                {
                    Transition(text, place, lineStart + 1, RestartShare, PlacedWord(words[lineStart], lineStart));
                }
            }

            // The reader may stop anywhere: a pause ends what the recogniser hears at once.
            Transition(text, place, final, 1, null);
        }

        text.Append("FSG_END\n");
        return text.ToString();
    }

    /// <summary>Writes a transition of a grammar: a step between two states, with its chance and the word it hears (none for null).</summary>
    internal static void Transition(StringBuilder text, int from, int to, double share, string? word) =>
        text.Append(CultureInfo.InvariantCulture, $"TRANSITION {from} {to} {share:0.######}{(word is null ? string.Empty : " " + word)}\n");
}
