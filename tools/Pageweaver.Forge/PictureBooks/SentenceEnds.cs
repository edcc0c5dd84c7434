namespace Pageweaver.Forge.PictureBooks;

/// <summary>Where sentences end in a run of words, so that a text split over pages breaks between sentences.</summary>
internal static class SentenceEnds
{
    private const string Closers = "\"'\u201D\u2019\u00BB\u203A)]}\u300D\u300F\u3011\uFF09";
    private const string Stops = ".!?\u2026\u3002\uFF01\uFF1F\u0964\u0965\u06D4\u061F";

    /// <summary>True when the word ends a sentence: its last mark, after any closing quotes or brackets, is a full stop, a question or an exclamation mark.</summary>
    public static bool Ends(string word)
    {
        var text = word.AsSpan().TrimEnd(Closers);
        return text.Length > 0 && Stops.Contains(text[^1]);
    }

    /// <summary>The words cut into sentences; words after the last sentence end make a last sentence of their own.</summary>
    public static IReadOnlyList<IReadOnlyList<T>> Split<T>(IReadOnlyList<T> words, Func<T, string> text)
    {
        var sentences = new List<IReadOnlyList<T>>();
        var sentence = new List<T>();
        foreach (var word in words)
        {
            sentence.Add(word);
            if (Ends(text(word)))
            {
                sentences.Add(sentence);
                sentence = [];
            }
        }
        if (sentence.Count > 0)
            sentences.Add(sentence);
        return sentences;
    }
}
