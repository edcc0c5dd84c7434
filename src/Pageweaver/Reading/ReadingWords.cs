using System.Globalization;
using System.Text;

namespace Pageweaver.Reading;

/// <summary>How a word of a page is written for the recogniser: lower case, letters and apostrophes only.</summary>
public static class ReadingWords
{
    /// <summary>The word as the recogniser knows it ("Cat." gives "cat", "don't" stays); empty for a text with no letters.</summary>
    public static string Normalise(string displayed)
    {
        var text = new StringBuilder(displayed.Length);
        foreach (char c in displayed.ToLower(CultureInfo.InvariantCulture))
        {
            if (char.IsAsciiLetterLower(c) || (c == '\'' && text.Length > 0))
            {
                text.Append(c);
            }
        }

        return text.ToString().TrimEnd('\'');
    }
}
