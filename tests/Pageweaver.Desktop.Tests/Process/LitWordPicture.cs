namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A lit word as a screenshot of a book page shows it: its yellow marker in the text band below the pictures, the
/// dark letters on it, and whether another word's letters (found in a screenshot of the same page with no word lit)
/// lie where the marker is drawn.
/// </summary>
public sealed class LitWordPicture
{
    // The cream text band of the sample pages starts at canvas y -230, window row 513 in a 1280 x 720 window.
    private const int BandTop = 515;

    // The "Read to me" button and its label fill the band's left corner; no page's text comes so far left.
    private const int BandLeft = 200;

    private readonly PngImage peak;

    public LitWordPicture(PngImage peak)
    {
        this.peak = peak;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = BandTop; y < peak.Height; y++)
        {
            for (int x = BandLeft; x < peak.Width; x++)
            {
                if (Yellow(peak.At(x, y)))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        Marker = x1 < 0 ? null : (x0, y0, x1, y1);
    }

    /// <summary>The box around the yellow marker (inclusive window pixels), or null when no word is lit.</summary>
    public (int X0, int Y0, int X1, int Y1)? Marker { get; }

    /// <summary>The box around the dark letters drawn on the marker, or null when there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Letters
    {
        get
        {
            var (x0, y0, x1, y1) = Marker!.Value;
            int lx0 = int.MaxValue, ly0 = int.MaxValue, lx1 = -1, ly1 = -1;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (Dark(peak, x, y))
                    {
                        (lx0, ly0, lx1, ly1) = (Math.Min(lx0, x), Math.Min(ly0, y), Math.Max(lx1, x), Math.Max(ly1, y));
                    }
                }
            }

            return lx1 < 0 ? null : (lx0, ly0, lx1, ly1);
        }
    }

    /// <summary>The contrast ratio (WCAG's) between the marker's yellow and the dark letters on it, by their median luminances.</summary>
    public double Contrast()
    {
        var marker = new List<double>();
        var letters = new List<double>();
        var (x0, y0, x1, y1) = Marker!.Value;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var colour = peak.At(x, y);
                if (Yellow(colour))
                {
                    marker.Add(Luminance(colour));
                }
                else if (Dark(peak, x, y))
                {
                    letters.Add(Luminance(colour));
                }
            }
        }

        marker.Sort();
        letters.Sort();
        return (marker[marker.Count / 2] + 0.05) / (letters[letters.Count / 2] + 0.05);
    }

    /// <summary>
    /// The words of <paramref name="rest"/> (the page with no word lit) whose letters lie where the marker is drawn, or
    /// touch it, as their boxes; the lit word's own letters at rest, inside its marker, are not counted.
    /// </summary>
    public List<(int X0, int Y0, int X1, int Y1)> OtherWordsCovered(PngImage rest)
    {
        var (x0, y0, x1, y1) = Marker!.Value;
        var words = Words(rest, (x0 - 200, Math.Max(BandTop, y0 - 100), x1 + 200, y1 + 100));
        var own = words.Where(w => Inside(w, (x0, y0, x1, y1))).ToList();
        Assert.True(own.Count > 0, "the lit word is seen at rest inside its marker");
        int ownWidth = own.Max(w => w.X1) - own.Min(w => w.X0) + 1;
        var (lx0, _, lx1, _) = Letters!.Value;
        // Just lit, a word may still be growing to its 1.2 times.
        int litWidth = lx1 - lx0 + 1;
        Assert.True(litWidth >= ownWidth - 1 && litWidth <= (ownWidth * 1.3) + 2, $"the lit word at rest is {ownWidth} pixels wide, its lit width {litWidth} at most 1.2 times that");
        return [.. words.Except(own).Where(w => w.X0 <= x1 + 1 && x0 - 1 <= w.X1 && w.Y0 <= y1 + 1 && y0 - 1 <= w.Y1)];
    }

    // The marker's yellow (the reader's highlight, 255, 235, 4), kept apart from the page buttons' orange and the cream band.
    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 200 && c.B < 90;

    // The dark letters of a region grouped into words: letters closer than a word space side by side, or than a
    // letter's dot above it, are one word; each word as its box.
    private static List<(int X0, int Y0, int X1, int Y1)> Words(PngImage image, (int X0, int Y0, int X1, int Y1) region)
    {
        const int letterGap = 6, dotGap = 4;
        int left = Math.Max(BandLeft, region.X0), top = Math.Max(0, region.Y0);
        int right = Math.Min(image.Width - 1, region.X1), bottom = Math.Min(image.Height - 1, region.Y1);
        var seen = new HashSet<(int, int)>();
        var words = new List<(int, int, int, int)>();
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                if (!Dark(image, x, y) || !seen.Add((x, y)))
                {
                    continue;
                }

                var box = (X0: x, Y0: y, X1: x, Y1: y);
                var queue = new Queue<(int X, int Y)>([(x, y)]);
                while (queue.TryDequeue(out var p))
                {
                    box = (Math.Min(box.X0, p.X), Math.Min(box.Y0, p.Y), Math.Max(box.X1, p.X), Math.Max(box.Y1, p.Y));
                    for (int ny = Math.Max(top, p.Y - dotGap); ny <= Math.Min(bottom, p.Y + dotGap); ny++)
                    {
                        for (int nx = Math.Max(left, p.X - letterGap); nx <= Math.Min(right, p.X + letterGap); nx++)
                        {
                            if (Dark(image, nx, ny) && seen.Add((nx, ny)))
                            {
                                queue.Enqueue((nx, ny));
                            }
                        }
                    }
                }

                words.Add(box);
            }
        }

        return words;
    }

    private static bool Dark(PngImage image, int x, int y)
    {
        var (r, g, b) = image.At(x, y);
        return r + g + b < 300;
    }

    private static bool Inside((int X0, int Y0, int X1, int Y1) inner, (int X0, int Y0, int X1, int Y1) outer) =>
        inner.X0 >= outer.X0 && inner.Y0 >= outer.Y0 && inner.X1 <= outer.X1 && inner.Y1 <= outer.Y1;

    // Relative luminance of an sRGB colour, as WCAG defines it.
    private static double Luminance((byte R, byte G, byte B) colour)
    {
        static double Linear(byte channel)
        {
            double c = channel / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Linear(colour.R)) + (0.7152 * Linear(colour.G)) + (0.0722 * Linear(colour.B));
    }
}
