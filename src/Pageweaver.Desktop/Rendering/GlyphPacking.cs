namespace Pageweaver.Desktop.Rendering;

/// <summary>
/// Lays glyph images out in rows of one atlas: as wide as a power of two that holds them in a roughly square image,
/// each glyph with a gap around it so filtering never bleeds one into the next. An empty glyph takes no room; a glyph
/// too large for the biggest atlas, or one that no longer fits below the rows before it, is left out and counted.
/// </summary>
internal static class GlyphPacking
{
    /// <summary>The widest and tallest atlas made, in pixels; every GPU the app runs on takes textures this size.</summary>
    public const int MaxSize = 8192;

    /// <summary>Where one glyph image lies in the atlas (pixels from the top left); all zero for a glyph not in it.</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height);

    /// <summary>The atlas's size and each glyph's place, in the order the sizes were given, and how many glyphs were left out.</summary>
    public sealed record Layout(int Width, int Height, Place[] Places, int Refused);

    /// <summary>Places glyph images of the given sizes with <paramref name="padding"/> pixels around each.</summary>
    public static Layout Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            if (Fits(w, h, padding))
            {
                area += (long)(w + (2 * padding)) * (h + (2 * padding));
                widest = Math.Max(widest, w + (2 * padding));
            }
        }

        var width = (int)Math.Min(MaxSize, Math.Max(16, NextPowerOfTwo(Math.Max(widest, (long)Math.Ceiling(Math.Sqrt(area * 1.2))))));
        var places = new Place[sizes.Count];
        int refused = 0, x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0 || h == 0)
            {
                continue;
            }

            if (!Fits(w, h, padding))
            {
                refused++;
                continue;
            }

            if (x + w + (2 * padding) > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }

            if (y + h + (2 * padding) > MaxSize)
            {
                refused++;
                continue;
            }

            places[i] = new Place(x + padding, y + padding, w, h);
            x += w + (2 * padding);
            rowHeight = Math.Max(rowHeight, h + (2 * padding));
        }

        return new Layout(width, Math.Max(1, y + rowHeight), places, refused);
    }

    private static bool Fits(int width, int height, int padding) =>
        width > 0 && height > 0 && width + (2 * padding) <= MaxSize && height + (2 * padding) <= MaxSize;

    private static long NextPowerOfTwo(long value)
    {
        long power = 1;
        while (power < value)
        {
            power *= 2;
        }

        return power;
    }
}
