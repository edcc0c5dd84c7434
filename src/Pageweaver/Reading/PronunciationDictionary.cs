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
    /// Every pronunciation the dictionary has for a normalised word, or for a word it lacks the letter-to-sound rule's;
    /// none for a word without letters.
    /// </summary>
    public IReadOnlyList<string> Pronunciations(string word)
    {
        if (entries.TryGetValue(word, out var known))
        {
            return known;
        }

        string guessed = LetterToSound.Phones(word);
        return guessed.Length > 0 ? [guessed] : [];
    }
}
