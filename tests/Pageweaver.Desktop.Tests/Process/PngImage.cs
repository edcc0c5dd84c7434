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
}
