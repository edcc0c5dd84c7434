namespace Pageweaver.Forge.Epub;

/// <summary>
/// Where an imported page puts its text and its picture. The reader lays a stanza out on one line, never
/// wrapped, so a long text element is split into lines that fit the page, and a page holds only so many lines:
/// below a picture at most <see cref="LinesBelowPicture"/>, on a text page at most <see cref="LinesOnTextPage"/>.
/// Lengths are the page canvas's units (1920 x 1080, (0, 0) in the middle) unless they say world units.
/// </summary>
internal static class EpubPageLayout
{
    /// <summary>The font size of every word of an imported book.</summary>
    public const int FontSize = 44;

    /// <summary>The space the reader puts after every word.</summary>
    public const float WordSpace = 30;

    /// <summary>The reader's step from one stanza line to the next.</summary>
    public const float LineStep = 55;

    /// <summary>The longest line: the view's 1920 units less the page-turn arrows at either side.</summary>
    public const float MaxLineWidth = 1520;

    /// <summary>The most lines below a page picture, which keeps the picture at least 6 world units tall.</summary>
    public const int LinesBelowPicture = 7;

    /// <summary>The most lines on a page without a picture, the block centred and clear of the home button in the top corner.</summary>
    public const int LinesOnTextPage = 14;

    /// <summary>The centre of the lowest line below a picture.</summary>
    public const float BottomLine = -480;

    /// <summary>The words split into lines of at most <see cref="MaxLineWidth"/> (a single longer word stands alone on its line).</summary>
    /// <param name="words">The words in reading order.</param>
    /// <param name="width">A word's width as the reader lays it out.</param>
    public static IReadOnlyList<IReadOnlyList<T>> BreakLines<T>(IReadOnlyList<T> words, Func<T, float> width)
    {
        var lines = new List<IReadOnlyList<T>>();
        var line = new List<T>();
        var length = 0f;
        foreach (var word in words)
        {
            var extra = (line.Count == 0 ? 0 : WordSpace) + width(word);
            if (line.Count > 0 && length + extra > MaxLineWidth)
            {
                lines.Add(line);
                line = [];
                extra = width(word);
                length = 0;
            }
            line.Add(word);
            length += extra;
        }
        if (line.Count > 0)
            lines.Add(line);
        return lines;
    }

    /// <summary>The length of a line as the reader lays it out: its words' widths and the spaces between them.</summary>
    public static float LineLength(IEnumerable<float> widths)
    {
        var list = widths.ToList();
        return list.Sum() + WordSpace * Math.Max(0, list.Count - 1);
    }

    /// <summary>The vertical centre of line <paramref name="index"/> of <paramref name="count"/>: at the page's foot below a picture, else the block centred.</summary>
    public static float LineY(int index, int count, bool belowPicture) => belowPicture
        ? BottomLine + LineStep * (count - 1 - index)
        : LineStep * ((count - 1) / 2f - index);

    /// <summary>The box a page picture is fitted into, in world units: the view above the text lines, with a margin.</summary>
    /// <param name="lines">The number of text lines below the picture.</param>
    public static (float CentreX, float CentreY, float Width, float Height) PictureBox(int lines)
    {
        const float top = 5.2f;
        var bottom = lines == 0 ? -5.2f : (LineY(0, lines, belowPicture: true) + 60) / 100f;
        return (0, (top + bottom) / 2, 18.8f, top - bottom);
    }
}
