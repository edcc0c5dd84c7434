using System.Text;

namespace Pageweaver.Reading;

/// <summary>
/// A plain letter-to-sound rule giving a word the pronunciation dictionary lacks (a name, a made-up word) phones the
/// recogniser knows: common English letter pairs first, then one phone per letter. Rough, but a word with some
/// pronunciation can still be followed, where a word with none could never be heard.
/// </summary>
public static class LetterToSound
{
    private static readonly (string Letters, string Phones)[] Pairs =
    [
        ("tch", "CH"), ("sh", "SH"), ("ch", "CH"), ("th", "TH"), ("ph", "F"), ("ng", "NG"), ("ck", "K"), ("wh", "W"),
        ("qu", "K W"), ("ee", "IY"), ("ea", "IY"), ("oo", "UW"), ("ou", "AW"), ("ow", "OW"), ("ai", "EY"), ("ay", "EY"),
        ("oa", "OW"), ("oi", "OY"), ("oy", "OY"), ("ar", "AA R"), ("er", "ER"), ("ir", "ER"), ("ur", "ER"), ("or", "AO R"),
    ];

    private static readonly Dictionary<char, string> Letters = new()
    {
        ['a'] = "AE", ['b'] = "B", ['c'] = "K", ['d'] = "D", ['e'] = "EH", ['f'] = "F", ['g'] = "G", ['h'] = "HH",
        ['i'] = "IH", ['j'] = "JH", ['k'] = "K", ['l'] = "L", ['m'] = "M", ['n'] = "N", ['o'] = "AA", ['p'] = "P",
        ['q'] = "K", ['r'] = "R", ['s'] = "S", ['t'] = "T", ['u'] = "AH", ['v'] = "V", ['w'] = "W", ['x'] = "K S",
        ['y'] = "Y", ['z'] = "Z",
    };

    /// <summary>Phones for a normalised word, separated by spaces; empty when the word has no letters.</summary>
    public static string Phones(string word)
    {
        var phones = new StringBuilder();
        int i = 0;
        while (i < word.Length)
        {
            var pair = Pairs.FirstOrDefault(p => string.CompareOrdinal(word, i, p.Letters, 0, p.Letters.Length) == 0);
            string? next = pair.Letters is not null ? pair.Phones : Letters.GetValueOrDefault(word[i]);
            i += pair.Letters?.Length ?? 1;

            // A final silent e, and letters without a sound of their own (an apostrophe), add nothing.
            bool silentE = word[i - 1] == 'e' && i == word.Length && i > 2 && pair.Letters is null;
            if (next is not null && !silentE)
            {
                phones.Append(phones.Length > 0 ? " " : string.Empty).Append(next);
            }
        }

        return phones.ToString();
    }
}
