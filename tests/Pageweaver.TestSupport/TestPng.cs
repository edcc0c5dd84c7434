using System.Buffers.Binary;
using System.IO.Compression;

namespace Pageweaver.TestSupport;

/// <summary>Writes small RGBA PNG files for tests: pixels come from a function of (x, row from the top).</summary>
public static class TestPng
{
    /// <summary>A PNG file of <paramref name="width"/> x <paramref name="height"/> pixels, each coloured by <paramref name="pixel"/>.</summary>
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int row = 0; row < height; row++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, row);
                raw.Write([r, g, b, a]);
            }
        }

        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(zlib);
        }

        var png = StartPng(width, height);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A PNG of any colour type at bit depth 8 or 16 whose raw samples (<paramref name="bytesPerPixel"/> a pixel) come from
    /// <paramref name="sample"/>(byte in the row, row); each row goes under the next of the five filters in turn, as real
    /// encoders mix them, and the data is split over two IDAT chunks.
    /// </summary>
    public static byte[] EncodeFiltered(int width, int height, int colorType, int bitDepth, int bytesPerPixel, Func<int, int, byte> sample, byte[]? palette = null, byte[]? transparency = null)
    {
        int rowBytes = width * bytesPerPixel;
        var raw = new MemoryStream();
        var above = new byte[rowBytes];
        for (int row = 0; row < height; row++)
        {
            var line = new byte[rowBytes];
            for (int i = 0; i < rowBytes; i++)
            {
                line[i] = sample(i, row);
            }

            int filter = row % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < rowBytes; i++)
            {
                int a = i >= bytesPerPixel ? line[i - bytesPerPixel] : 0;
                int b = above[i];
                int c = i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                raw.WriteByte((byte)(line[i] - predicted));
            }

            above = line;
        }

        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(zlib);
        }

        var png = StartPng(width, height, (byte)bitDepth, (byte)colorType);
        if (palette is not null)
        {
            WriteChunk(png, "PLTE", palette);
        }

        if (transparency is not null)
        {
            WriteChunk(png, "tRNS", transparency);
        }

        var data = compressed.ToArray();
        WriteChunk(png, "IDAT", data[..(data.Length / 2)]);
        WriteChunk(png, "IDAT", data[(data.Length / 2)..]);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A solid picture of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255) => Encode(width, height, (_, _) => (r, g, b, a));

    /// <summary>A ring: opaque between the two radii around the centre, transparent inside and outside.</summary>
    public static byte[] Ring(int size, float outerRadius, float innerRadius) => Encode(size, size, (x, row) =>
    {
        float dx = x + 0.5f - (size / 2f);
        float dy = row + 0.5f - (size / 2f);
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        return d <= outerRadius && d >= innerRadius ? ((byte)200, (byte)40, (byte)40, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
    });

    /// <summary>Only a PNG header claiming the given size, as a file past the size limit would start.</summary>
    public static byte[] HeaderOnly(int width, int height) => StartPng(width, height).ToArray();

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static MemoryStream StartPng(int width, int height, byte bitDepth = 8, byte colorType = 6)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        return png;
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. typeBytes, .. data]));
        stream.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
