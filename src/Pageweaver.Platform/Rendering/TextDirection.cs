using System.Text;

namespace Pageweaver.Platform.Rendering;

/// <summary>
/// Which way a word reads. A word of right-to-left letters (Hebrew, Arabic, Syriac, Thaana, N'Ko and their
/// presentation forms) and no left-to-right letters is drawn from right to left, so it reads as written; a word
/// mixing both directions keeps its stored order.
/// </summary>
public static class TextDirection
{
    /// <summary>True when the text has a right-to-left letter and no left-to-right one.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<char> text)
    {
        bool rightToLeft = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsRightToLeftLetter(rune.Value))
            {
                rightToLeft = true;
            }
            else if (Rune.IsLetter(rune))
            {
                return false;
            }
        }

        return rightToLeft;
    }

    /// <summary>True for a letter of a script written right to left.</summary>
    public static bool IsRightToLeftLetter(int codepoint) =>
        codepoint is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF)
        && Rune.IsLetter(new Rune(codepoint));

    /// <summary>True for a letter that joins its neighbours in its script (Arabic, Syriac, N'Ko), which is drawn unjoined here.</summary>
    public static bool JoinsNeighbours(int codepoint) =>
        codepoint is (>= 0x0600 and <= 0x07FF) or (>= 0x0860 and <= 0x08FF) && Rune.IsLetter(new Rune(codepoint));
}
