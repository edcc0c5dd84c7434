using StbImageSharp;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>A PNG read back into RGBA pixels, with look-ups by window pixel (origin top left).</summary>
public sealed class PngImage(ImageResult image)
{
    public int Width => image.Width;

    public int Height => image.Height;

    public static PngImage Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The number of pixels of the rectangle (window pixels, origin top left) within <paramref name="tolerance"/> of the colour.</summary>
    public int CountNear(int x, int y, int width, int height, (byte R, byte G, byte B) colour, int tolerance)
    {
        int count = 0;
        for (int row = y; row < y + height; row++)
        {
            for (int column = x; column < x + width; column++)
            {
                count += IsNear(column, row, colour, tolerance) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>True when the pixel is within a few steps of the colour on every channel.</summary>
    public bool IsNear(int x, int y, (byte R, byte G, byte B) colour, int tolerance = 6)
    {
        var p = At(x, y);
        return Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance;
    }

    /// <summary>
    /// The mean difference per channel (0 to 255) between the rectangle of this image centred on (x, y) and the one of
    /// <paramref name="other"/> centred on (otherX, otherY), both <paramref name="size"/> pixels square.
    /// </summary>
    public double MeanDifference(int x, int y, PngImage other, int otherX, int otherY, int size)
    {
        long total = 0;
        for (int row = -size / 2; row < size / 2; row++)
        {
            for (int column = -size / 2; column < size / 2; column++)
            {
                var a = At(x + column, y + row);
                var b = other.At(otherX + column, otherY + row);
                total += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }

        return total / (3.0 * size * size);
    }
}
