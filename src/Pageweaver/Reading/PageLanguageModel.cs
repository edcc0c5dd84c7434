using System.Globalization;
using System.Text;

namespace Pageweaver.Reading;

/// <summary>
/// A tiny bigram language model of one page, in the ARPA text form the recogniser reads: every word of the page as
/// a unigram (so words can come in any order, through the back-off), and the page's own word pairs in reading order
/// as bigrams, so a reader going through the text is what the model expects most. Far better than a bag of words
/// for a slow, high voice, and still content with a repeated, left-out or restarted word.
/// </summary>
public static class PageLanguageModel
{
    // Most of a bigram's mass goes to the pairs seen on the page; the rest is left to the back-off.
    private const double SeenShare = 0.8;
    private const double BackOff = -0.3;

    /// <summary>The ARPA text for a page whose words, normalised and in reading order, are <paramref name="words"/>.</summary>
    public static string Arpa(IReadOnlyList<string> words)
    {
        var sequence = new List<string> { "<s>" };
        sequence.AddRange(words.Where(w => w.Length > 0));
        sequence.Add("</s>");
        var vocabulary = sequence.Skip(1).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var pairs = new SortedDictionary<(string, string), int>();
        var follows = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < sequence.Count; i++)
        {
            var pair = (sequence[i], sequence[i + 1]);
            pairs[pair] = pairs.GetValueOrDefault(pair) + 1;
            follows[sequence[i]] = follows.GetValueOrDefault(sequence[i]) + 1;
        }

        var text = new StringBuilder();
        text.Append("\\data\\\n");
        text.Append(CultureInfo.InvariantCulture, $"ngram 1={vocabulary.Count + 1}\n");
        text.Append(CultureInfo.InvariantCulture, $"ngram 2={pairs.Count}\n\n\\1-grams:\n");
        string unigram = Log10(1.0 / vocabulary.Count);
        text.Append(CultureInfo.InvariantCulture, $"-99 <s> {BackOff:0.####}\n");
        foreach (var word in vocabulary)
        {
            text.Append(CultureInfo.InvariantCulture, $"{unigram} {word}{(word == "</s>" ? string.Empty : " " + BackOff.ToString("0.####", CultureInfo.InvariantCulture))}\n");
        }

        text.Append("\n\\2-grams:\n");
        foreach (var ((first, second), count) in pairs)
        {
            text.Append(CultureInfo.InvariantCulture, $"{Log10(SeenShare * count / follows[first])} {first} {second}\n");
        }

        text.Append("\n\\end\\\n");
        return text.ToString();
    }

    private static string Log10(double p) => Math.Log10(p).ToString("0.####", CultureInfo.InvariantCulture);
}
