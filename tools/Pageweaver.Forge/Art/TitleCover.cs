using SkiaSharp;

namespace Pageweaver.Forge.Art;

/// <summary>
/// A cover for a book without a picture: its title, as large as it fits on up to three lines, in white on a colour of
/// the book's own (chosen from its name, so each such book on a shelf looks different and keeps its colour), readable
/// from across a classroom.
/// </summary>
internal static class TitleCover
{
    /// <summary>The colours a title cover may take: deep enough that white letters on them stand out at least 4.5:1.</summary>
    public static IReadOnlyList<SKColor> Colours { get; } =
    [
        new(0xB0, 0x3A, 0x2E), new(0x1F, 0x61, 0x8D), new(0x1E, 0x76, 0x4A), new(0x7D, 0x3C, 0x98),
        new(0xA0, 0x40, 0x00), new(0x00, 0x6D, 0x77), new(0x8E, 0x24, 0x4D), new(0x3F, 0x51, 0xB5),
    ];

    /// <summary>The largest size the title is drawn at, in pixels of the 512 x 384 cover.</summary>
    public const float LargestTitle = 96;

    /// <summary>The smallest size the title shrinks to before it is cut.</summary>
    public const float SmallestTitle = 40;

    /// <summary>The colour of a book's title cover, the same every time for the same name.</summary>
    public static SKColor ColourOf(string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
            hash = unchecked((hash ^ ch) * 16777619u);
        return Colours[(int)(hash % (uint)Colours.Count)];
    }

    /// <summary>The cover drawing: the colour, a dark frame and the title in white.</summary>
    public static Drawing Paint(string key, SKTypeface face, string title, SKColor colour) =>
        new(key, CoverPainter.Width, CoverPainter.Height, Drawing.PicturePixelsPerUnit, c =>
        {
            using var frame = new SKPath();
            frame.AddRoundRect(new SKRect(0, 0, CoverPainter.Width, CoverPainter.Height), 28, 28);
            using (var fill = new SKPaint { Color = colour, IsAntialias = true })
                c.DrawPath(frame, fill);
            Ink.Outline(c, frame, 8, Ink.Dark);
            var (lines, size) = Fit(face, title, CoverPainter.Width - 64, CoverPainter.Height - 64);
            using var font = new SKFont(face, size) { Subpixel = true };
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            var step = size * 1.15f;
            var top = CoverPainter.Height / 2f - step * (lines.Count - 1) / 2f;
            // Each line's box from ascent to descent is centred on its place (Skia's ascent is negative, its descent positive).
            var baselineBelowCentre = -(font.Metrics.Ascent + font.Metrics.Descent) / 2;
            for (var l = 0; l < lines.Count; l++)
                c.DrawText(lines[l], CoverPainter.Width / 2f, top + l * step + baselineBelowCentre, SKTextAlign.Center, font, paint);
        });

    /// <summary>The title broken into at most three lines at the largest size that fits the box; a title too long even so is cut with an ellipsis.</summary>
    public static (IReadOnlyList<string> Lines, float Size) Fit(SKTypeface face, string title, float width, float height)
    {
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var font = new SKFont(face);
        for (var size = LargestTitle; size >= SmallestTitle; size -= 4)
        {
            font.Size = size;
            var lines = Break(words, font, width);
            if (lines.Count <= 3 && lines.Count * size * 1.15f <= height && lines.All(line => font.MeasureText(line) <= width))
                return (lines, size);
        }
        font.Size = SmallestTitle;
        var cut = Break(words, font, width).Take(3).ToList();
        while (cut.Count > 0 && font.MeasureText(cut[^1] + "...") > width && cut[^1].Length > 1)
            cut[^1] = cut[^1][..^1];
        if (cut.Count > 0 && string.Join(' ', cut) != title)
            cut[^1] += "...";
        return (cut, SmallestTitle);
    }

    private static List<string> Break(string[] words, SKFont font, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in words)
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureText(longer) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = longer;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}
