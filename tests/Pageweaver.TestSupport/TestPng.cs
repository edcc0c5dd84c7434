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

    private static MemoryStream StartPng(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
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
