namespace Pageweaver.Reading;

/// <summary>
/// The recogniser's pronunciation dictionary (CMU's, as Debian ships it) read once, so that each page's own small
/// dictionary can be written from it: a page decoder that loads a dozen words starts in a moment, where one loading
/// the whole dictionary would take a noticeable while at every page turn.
/// </summary>
public sealed class PronunciationDictionary
{
    private readonly Dictionary<string, List<string>> entries;

    private PronunciationDictionary(Dictionary<string, List<string>> entries) => this.entries = entries;

    /// <summary>Reads a dictionary file: a word (with "(2)" and so on for its other pronunciations) and its phones on each line.</summary>
    public static PronunciationDictionary Read(string path)
    {
        var entries = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(path))
        {
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space <= 0)
            {
                continue;
            }

            string word = line[..space];
            int variant = word.IndexOf('(', StringComparison.Ordinal);
            word = variant > 0 ? word[..variant] : word;
            if (!entries.TryGetValue(word, out var phones))
            {
                entries[word] = phones = [];
            }

            phones.Add(line[(space + 1)..].Trim());
        }

        return new PronunciationDictionary(entries);
    }

    /// <summary>
    /// The dictionary text for a page's words: every pronunciation the dictionary has for each, and for a word it lacks,
    /// the letter-to-sound rule's. Words without letters are left out.
    /// </summary>
    public string PageText(IEnumerable<string> words)
    {
        var text = new System.Text.StringBuilder();
        foreach (var word in words.Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            var phones = entries.TryGetValue(word, out var known) ? known : [LetterToSound.Phones(word)];
            for (int i = 0; i < phones.Count; i++)
            {
                if (phones[i].Length > 0)
                {
                    text.Append(word).Append(i == 0 ? string.Empty : "(" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")").Append(' ').Append(phones[i]).Append('\n');
                }
            }
        }

        return text.ToString();
    }
}
