using System.IO.Compression;

namespace Pageweaver.Robustness;

/// <summary>Writes a broken book's zip, and damages one after writing.</summary>
internal static class BookZip
{
    /// <summary>The zip of a book's files and its extra entries (bombs compressed, everything else stored), the same bytes for the same input.</summary>
    public static byte[] Write(Dictionary<string, byte[]> files, List<(string Name, byte[] Bytes, bool Bomb)> extra)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                Add(zip, name, bytes, CompressionLevel.NoCompression);
            }

            foreach (var (name, bytes, bomb) in extra)
            {
                Add(zip, name, bytes, bomb ? CompressionLevel.SmallestSize : CompressionLevel.NoCompression);
            }
        }

        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        // A fixed time stamp: the same seed must give the same bytes, whenever it runs.
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>Damages a written zip: cut short, or bytes overwritten mostly in its directory; answers what was done.</summary>
    public static string Damage(Random random, ref byte[] zip)
    {
        if (random.Next(3) == 0)
        {
            var length = random.Next(zip.Length);
            zip = zip[..length];
            return $"zip cut to {length} of its bytes";
        }

        // The central directory sits at the end; most flips land there or in the entry headers it points to.
        var count = 1 + random.Next(16);
        for (int i = 0; i < count; i++)
        {
            var at = random.Next(2) == 0 ? zip.Length - 1 - random.Next(Math.Min(zip.Length, 4096)) : random.Next(zip.Length);
            zip[at] = (byte)random.Next(256);
        }

        return $"{count} zip bytes overwritten";
    }
}
