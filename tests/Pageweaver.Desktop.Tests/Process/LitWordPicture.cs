namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A lit word as a screenshot of a book page shows it: its yellow letters in the text band below the pictures, the
/// pixels around them, and whether another word's letters (found in a screenshot of the same page with no word lit)
/// lie where the lit word is drawn.
/// </summary>
public sealed class LitWordPicture
{
    // The cream text band of the sample pages starts at canvas y -230, window row 513 in a 1280 x 720 window.
    private const int BandTop = 515;

    // The outline around the lit letters is about three pixels wide at the sample sizes; this takes it in with a pixel to spare.
    private const int OutlineReach = 5;

    private readonly PngImage peak;
    private readonly bool[,] yellow;

    public LitWordPicture(PngImage peak)
    {
        this.peak = peak;
        yellow = new bool[peak.Width, peak.Height];
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = BandTop; y < peak.Height; y++)
        {
            for (int x = 0; x < peak.Width; x++)
            {
                // The lit word's yellow, its edges blended into the outline and the band; the orange of the page's
                // buttons (the "Read to me" button in the band's corner) has far less green for its red.
                var (r, g, b) = peak.At(x, y);
                if (r > 200 && g > 170 && b < 110 && g > 0.85 * r)
                {
                    yellow[x, y] = true;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        Letters = x1 < 0 ? null : (x0, y0, x1, y1);
    }

    /// <summary>The box around the yellow letters (inclusive window pixels), or null when nothing is lit.</summary>
    public (int X0, int Y0, int X1, int Y1)? Letters { get; }

    /// <summary>The contrast ratio (WCAG's) between the yellow letters and the pixels one to three steps around them.</summary>
    public double Contrast()
    {
        var inside = new List<double>();
        var around = new List<double>();
        var (x0, y0, x1, y1) = Letters!.Value;
        for (int y = Math.Max(BandTop, y0 - 3); y <= Math.Min(peak.Height - 1, y1 + 3); y++)
        {
            for (int x = Math.Max(0, x0 - 3); x <= Math.Min(peak.Width - 1, x1 + 3); x++)
            {
                if (yellow[x, y])
                {
                    inside.Add(Luminance(peak.At(x, y)));
                }
                else if (NearYellow(x, y, 3))
                {
                    around.Add(Luminance(peak.At(x, y)));
                }
            }
        }

        inside.Sort();
        return (inside[inside.Count / 2] + 0.05) / (around.Average() + 0.05);
    }

    /// <summary>
    /// The words of <paramref name="rest"/> (the page with no word lit) whose letters lie where the lit word and its outline
    /// are drawn, or touch it, as their boxes; the lit word's own letters at rest, inside its lit box, are not counted.
    /// </summary>
    public List<(int X0, int Y0, int X1, int Y1)> OtherWordsCovered(PngImage rest)
    {
        var (x0, y0, x1, y1) = Letters!.Value;
        var lit = (x0 - OutlineReach, y0 - OutlineReach, x1 + OutlineReach, y1 + OutlineReach);
        var words = Words(rest, (x0 - 200, Math.Max(BandTop, y0 - 100), x1 + 200, y1 + 100));
        var own = words.Where(w => Inside(w, (x0 - 2, y0 - 2, x1 + 2, y1 + 2))).ToList();
        Assert.True(own.Count > 0, "the lit word is seen at rest inside its lit box");
        int ownWidth = own.Max(w => w.X1) - own.Min(w => w.X0) + 1;
        Assert.True(Math.Abs((ownWidth * 1.5) - (x1 - x0 + 1)) < 0.15 * (x1 - x0 + 1), $"the lit word at rest is {ownWidth} pixels wide, two thirds of its lit width {x1 - x0 + 1}");
        return [.. words.Except(own).Where(w => w.X0 <= lit.Item3 && lit.Item1 <= w.X1 && w.Y0 <= lit.Item4 && lit.Item2 <= w.Y1)];
    }

    // The dark letters of a region grouped into words: letters closer than a word space side by side, or than a
    // letter's dot above it, are one word; each word as its box.
    private static List<(int X0, int Y0, int X1, int Y1)> Words(PngImage image, (int X0, int Y0, int X1, int Y1) region)
    {
        const int letterGap = 6, dotGap = 4;
        int left = Math.Max(0, region.X0), top = Math.Max(0, region.Y0);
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

    private bool NearYellow(int x, int y, int reach)
    {
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < peak.Width && py < peak.Height && yellow[px, py])
                {
                    return true;
                }
            }
        }

        return false;
    }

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
