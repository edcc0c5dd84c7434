namespace Pageweaver.Forge.PictureBooks;

/// <summary>
/// Where a line may break inside a run of text with no spaces: Chinese and Japanese are written without them, so a
/// paragraph reads as one word. It is cut after each of its commas, stops and closing brackets into phrases, each a
/// word the reader lays out and lights on its own; a phrase still wider than a line is cut between its characters.
/// </summary>
internal static class Phrases
{
    private const string BreaksAfter = "\u3001\u3002\uFF0C\uFF0E\uFF01\uFF1F\uFF1B\uFF1A\u300D\u300F\uFF09\u3011";

    /// <summary>The word cut after each such mark that has more text after it; a word without one is its only phrase.</summary>
    public static IReadOnlyList<string> Of(string word)
    {
        var phrases = new List<string>();
        var start = 0;
        for (var i = 0; i < word.Length - 1; i++)
        {
            if (BreaksAfter.Contains(word[i]) && !BreaksAfter.Contains(word[i + 1]))
            {
                phrases.Add(word[start..(i + 1)]);
                start = i + 1;
            }
        }
        phrases.Add(word[start..]);
        return phrases;
    }
}
