using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Story;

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

    /// <summary>The least space the reader puts after every word.</summary>
    public const float WordSpace = 30;

    /// <summary>The reader's least step from one stanza line to the next.</summary>
    public const float MinLineStep = 55;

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
    /// <param name="lineLength">The length of a line of words as the reader lays it out.</param>
    public static IReadOnlyList<IReadOnlyList<T>> BreakLines<T>(IReadOnlyList<T> words, Func<IReadOnlyList<T>, float> lineLength)
    {
        var lines = new List<IReadOnlyList<T>>();
        var line = new List<T>();
        foreach (var word in words)
        {
            if (line.Count > 0 && lineLength([.. line, word]) > MaxLineWidth)
            {
                lines.Add(line);
                line = [];
            }
            line.Add(word);
        }
        if (line.Count > 0)
            lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The length of a line of words as the reader lays it out in <paramref name="font"/> at <see cref="FontSize"/>: its
    /// words' widths and the spaces between them, wider where a lit word needs the room.
    /// </summary>
    public static float LineLength(FontAsset font, IReadOnlyList<string> words) =>
        HighlightRoom.LineLength(font, FontSize, words, WordSpace);

    /// <summary>The step between the lines of a page holding <paramref name="words"/>, so that a lit word keeps clear of the lines above and below.</summary>
    public static float LineStep(FontAsset font, IEnumerable<string> words) =>
        HighlightRoom.LineStep(font, FontSize, words, MinLineStep);

    /// <summary>The vertical centre of line <paramref name="index"/> of <paramref name="count"/>, <paramref name="step"/> apart: at the page's foot below a picture, else the block centred.</summary>
    public static float LineY(int index, int count, bool belowPicture, float step) => belowPicture
        ? BottomLine + step * (count - 1 - index)
        : step * ((count - 1) / 2f - index);

    /// <summary>The box a page picture is fitted into, in world units: the view above the text lines, with a margin.</summary>
    /// <param name="lines">The number of text lines below the picture.</param>
    /// <param name="step">The step between those lines.</param>
    public static (float CentreX, float CentreY, float Width, float Height) PictureBox(int lines, float step)
    {
        const float top = 5.2f;
        var bottom = lines == 0 ? -5.2f : (LineY(0, lines, belowPicture: true, step) + 60) / 100f;
        return (0, (top + bottom) / 2, 18.8f, top - bottom);
    }
}
