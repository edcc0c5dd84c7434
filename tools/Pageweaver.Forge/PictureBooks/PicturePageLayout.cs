using System.Globalization;
using Pageweaver.Platform.Assets.Fonts;
using Pageweaver.Story;

namespace Pageweaver.Forge.PictureBooks;

/// <summary>
/// Lays a picture book out page by page: each picture starts a page with the paragraphs that go with it, the picture
/// beside the text band or above it (whichever shows the picture larger), both wholly on the page and clear of the
/// page-turn arrows and the home button. The text keeps one size a young child reads, never smaller; a page holds only
/// a few lines, and text that does not fit goes on over further pages with the same picture, split between sentences.
/// A run of text with no picture gets pages of its own. Lengths are canvas units (1920 x 1080, (0, 0) in the middle).
/// </summary>
/// <param name="font">The font the words are drawn in (the book's MainFont).</param>
/// <param name="fontSize">The words' size, at least <see cref="SmallestFontSize"/>.</param>
internal sealed class PicturePageLayout(FontAsset font, int fontSize = PicturePageLayout.FontSize)
{
    /// <summary>The words' size on every page: larger than the sample library's level-3 text.</summary>
    public const int FontSize = 48;

    /// <summary>The smallest size the layout draws words at: the sample library's level-3 text.</summary>
    public const int SmallestFontSize = 42;

    /// <summary>The least space the reader puts after every word.</summary>
    public const float WordSpace = 30;

    /// <summary>The least step from one line to the next.</summary>
    public const float MinLineStep = 55;

    /// <summary>The left edge of what a page shows: clear of the left arrow and the home button.</summary>
    public const float Left = -760;

    /// <summary>The right edge of what a page shows: clear of the right arrow.</summary>
    public const float Right = 760;

    /// <summary>The top edge of what a page shows.</summary>
    public const float Top = 500;

    /// <summary>The bottom edge of what a page shows.</summary>
    public const float Bottom = -500;

    /// <summary>The space between the picture and the text band.</summary>
    public const float Gap = 40;

    /// <summary>The widest a picture beside the text may be, which leaves the text band at least 640 wide.</summary>
    public const float MaxPictureBesideWidth = 840;

    /// <summary>The most lines in a text band beside a picture.</summary>
    public const int MaxLinesBeside = 6;

    /// <summary>The most lines in a text band below a picture.</summary>
    public const int MaxLinesBelow = 3;

    private readonly int size = fontSize >= SmallestFontSize
        ? fontSize
        : throw new ArgumentOutOfRangeException(nameof(fontSize), fontSize, $"a picture book's words are never smaller than {SmallestFontSize}");

    /// <summary>The words' size.</summary>
    public int Size => size;

    /// <summary>Every spread laid out in order: its pages, each numbered with the spread it comes from.</summary>
    /// <param name="spreads">The book's pictures and their paragraphs, in reading order.</param>
    /// <param name="text">A word's text as printed.</param>
    public IReadOnlyList<LaidOutPage<T>> Lay<T>(IReadOnlyList<PictureSpread<T>> spreads, Func<T, string> text)
    {
        var pages = new List<LaidOutPage<T>>();
        for (var s = 0; s < spreads.Count; s++)
            pages.AddRange(LaySpread(s, spreads[s], text));
        return pages;
    }

    /// <summary>One spread's pages: the picture alone when it has no text, else the arrangement that shows the picture larger.</summary>
    public IReadOnlyList<LaidOutPage<T>> LaySpread<T>(int index, PictureSpread<T> spread, Func<T, string> text)
    {
        var paragraphs = spread.Paragraphs.Where(p => p.Count > 0).ToList();
        var step = LineStep(paragraphs.SelectMany(p => p).Select(text));
        if (spread.Picture is not { } picture)
            return paragraphs.Count == 0 ? [] : TextPages(index, spread.Paragraphs, text, step);
        if (paragraphs.Count == 0)
            return [new LaidOutPage<T>(index, picture, Fit(picture, Left, Top, Right, Bottom, alignLeft: false), PictureArrangement.PictureOnly, [])];

        var beside = Beside(index, picture, spread.Paragraphs, text, step);
        var above = Above(index, picture, spread.Paragraphs, text, step);
        var besideArea = beside[0].Box!.Width * beside[0].Box!.Height;
        var aboveArea = above[0].Box!.Width * above[0].Box!.Height;
        return besideArea > aboveArea || (besideArea == aboveArea && beside.Count <= above.Count) ? beside : above;
    }

    /// <summary>The step between lines holding these words, so that a lit word keeps clear of the lines above and below.</summary>
    public float LineStep(IEnumerable<string> words) => HighlightRoom.LineStep(font, size, words, MinLineStep);

    /// <summary>A line's length as the reader lays it out, from its first word's left edge to its last word's right edge.</summary>
    public float LineLength(IReadOnlyList<string> words) => HighlightRoom.LineLength(font, size, words, WordSpace);

    /// <summary>The width a line claims while any of its words is lit: its length and the room its end words grow into.</summary>
    public float LitWidth(IReadOnlyList<string> words) =>
        words.Count == 0 ? 0 : Overhang(words[0]).Left + LineLength(words) + Overhang(words[^1]).Right;

    /// <summary>
    /// A word cut into pieces that each fit a line <paramref name="width"/> wide while lit, at the boundaries between its
    /// characters as printed (a letter and its marks stay together); a word that fits is its only piece.
    /// </summary>
    public IReadOnlyList<string> Pieces(string word, float width)
    {
        if (LitWidth([word]) <= width)
            return [word];
        var pieces = new List<string>();
        var elements = StringInfo.GetTextElementEnumerator(word);
        var piece = "";
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (piece.Length > 0 && LitWidth([piece + element]) > width)
            {
                pieces.Add(piece);
                piece = "";
            }
            piece += element;
        }
        if (piece.Length > 0)
            pieces.Add(piece);
        return pieces;
    }

    /// <summary>The words broken into lines at most <paramref name="width"/> wide while lit (a single wider word stands alone on its line).</summary>
    public IReadOnlyList<IReadOnlyList<T>> BreakLines<T>(IReadOnlyList<T> words, Func<T, string> text, float width)
    {
        var lines = new List<IReadOnlyList<T>>();
        var line = new List<T>();
        var texts = new List<string>();
        foreach (var word in words)
        {
            texts.Add(text(word));
            if (line.Count > 0 && LitWidth(texts) > width)
            {
                lines.Add(line);
                line = [];
                texts = [text(word)];
            }
            line.Add(word);
        }
        if (line.Count > 0)
            lines.Add(line);
        return lines;
    }

    private List<LaidOutPage<T>> TextPages<T>(int index, IReadOnlyList<IReadOnlyList<T>> paragraphs, Func<T, string> text, float step)
    {
        var most = Math.Max(1, (int)((Top - Bottom) / step));
        return [.. Paginate(paragraphs, text, Right - Left, most).Select(lines =>
            new LaidOutPage<T>(index, null, null, PictureArrangement.TextOnly, Place(lines, text, Left, Right, 0, step)))];
    }

    private List<LaidOutPage<T>> Beside<T>(int index, PictureShape picture, IReadOnlyList<IReadOnlyList<T>> paragraphs, Func<T, string> text, float step)
    {
        var box = Fit(picture, Left, Top, Left + MaxPictureBesideWidth, Bottom, alignLeft: true);
        var bandLeft = Left + box.Width * 100 + Gap;
        var pages = Paginate(paragraphs, text, Right - bandLeft, MaxLinesBeside);
        return [.. pages.Select(lines => new LaidOutPage<T>(index, picture, box, PictureArrangement.Beside, Place(lines, text, bandLeft, Right, 0, step)))];
    }

    private List<LaidOutPage<T>> Above<T>(int index, PictureShape picture, IReadOnlyList<IReadOnlyList<T>> paragraphs, Func<T, string> text, float step)
    {
        var pages = Paginate(paragraphs, text, Right - Left, MaxLinesBelow);
        var band = pages.Max(lines => lines.Count) * step;
        var box = Fit(picture, Left, Top, Right, Bottom + band + Gap, alignLeft: false);
        var centre = Bottom + band / 2;
        return [.. pages.Select(lines => new LaidOutPage<T>(index, picture, box, PictureArrangement.Above, Place(lines, text, Left, Right, centre, step)))];
    }

    /// <summary>
    /// The paragraphs' lines a page at a time: whole sentences go on a page while its lines hold them, a paragraph's
    /// sentences running on along its lines; a paragraph that would fit a page alone but not the rest of this one starts
    /// the next; a sentence longer than a whole page is split at its lines.
    /// </summary>
    private List<List<(IReadOnlyList<T> Words, int Paragraph)>> Paginate<T>(IReadOnlyList<IReadOnlyList<T>> paragraphs, Func<T, string> text, float width, int most)
    {
        var pages = new List<List<(IReadOnlyList<T>, int)>>();
        var fragments = new List<(List<T> Words, int Paragraph)>();
        List<(IReadOnlyList<T>, int)> LinesOf(List<(List<T> Words, int Paragraph)> parts) =>
            [.. parts.SelectMany(part => BreakLines(part.Words, text, width).Select(line => (line, part.Paragraph)))];
        List<(List<T> Words, int Paragraph)> With(IReadOnlyList<T> sentence, int paragraph)
        {
            var parts = fragments.Select(f => (new List<T>(f.Words), f.Paragraph)).ToList();
            if (parts.Count > 0 && parts[^1].Paragraph == paragraph)
                parts[^1].Item1.AddRange(sentence);
            else
                parts.Add(([.. sentence], paragraph));
            return parts;
        }

        for (var p = 0; p < paragraphs.Count; p++)
        {
            // A paragraph that fits a page of its own starts one rather than being split.
            if (fragments.Count > 0 && LinesOf(With(paragraphs[p], p)).Count > most && BreakLines(paragraphs[p], text, width).Count <= most)
            {
                pages.Add(LinesOf(fragments));
                fragments = [];
            }
            foreach (var sentence in SentenceEnds.Split(paragraphs[p], text))
            {
                var joined = With(sentence, p);
                if (LinesOf(joined).Count <= most)
                {
                    fragments = joined;
                    continue;
                }
                if (fragments.Count > 0)
                {
                    pages.Add(LinesOf(fragments));
                    fragments = [];
                }
                var lines = BreakLines(sentence, text, width);
                var whole = lines.Count - lines.Count % most;
                if (lines.Count % most == 0)
                    whole -= most;
                for (var l = 0; l < whole; l += most)
                    pages.Add([.. lines.Skip(l).Take(most).Select(line => (line, p))]);
                fragments = [([.. lines.Skip(whole).SelectMany(line => line)], p)];
            }
        }
        if (fragments.Count > 0)
            pages.Add(LinesOf(fragments));
        return pages;
    }

    private List<LaidOutLine<T>> Place<T>(List<(IReadOnlyList<T> Words, int Paragraph)> lines, Func<T, string> text, float left, float right, float centre, float step)
    {
        var placed = new List<LaidOutLine<T>>(lines.Count);
        for (var l = 0; l < lines.Count; l++)
        {
            var words = lines[l].Words.Select(text).ToList();
            var x = (left + right - LitWidth(words)) / 2 + (words.Count == 0 ? 0 : Overhang(words[0]).Left);
            var y = centre + step * ((lines.Count - 1) / 2f - l);
            placed.Add(new LaidOutLine<T>(lines[l].Words, lines[l].Paragraph, MathF.Round(x, 1), MathF.Round(y, 1)));
        }
        return placed;
    }

    /// <summary>How far a lit word reaches past the left and right edges of its own rectangle.</summary>
    private (float Left, float Right) Overhang(string word)
    {
        if (HighlightRoom.InkAroundCentre(font, size, word) is not { } ink)
            return (0, 0);
        var reach = HighlightRoom.Reach(font, size, word, ink);
        var half = font.MeasureWidth(word, size) / 2;
        return (MathF.Max(0, -half - reach.XMin), MathF.Max(0, reach.XMax - half));
    }

    /// <summary>The picture fitted into a rectangle of the page (canvas units), its shape kept, centred in it or against its left edge, in world units.</summary>
    private static PictureBox Fit(PictureShape picture, float left, float top, float right, float bottom, bool alignLeft)
    {
        var width = right - left;
        var height = top - bottom;
        var scale = Math.Min(width / picture.Width, height / picture.Height);
        var drawnWidth = picture.Width * scale;
        var drawnHeight = picture.Height * scale;
        var centreX = alignLeft ? left + drawnWidth / 2 : (left + right) / 2;
        return new PictureBox(MathF.Round(centreX / 100, 4), MathF.Round((top + bottom) / 200, 4), drawnWidth / 100, drawnHeight / 100);
    }
}
