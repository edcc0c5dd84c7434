using System.Buffers.Binary;

namespace Pageweaver.TestSupport;

/// <summary>
/// A well-formed TrueType font written by hand whose glyphs all have no outline: it maps the printable ASCII characters
/// but the space to glyphs that advance but draw nothing, and its missing-character glyph advances nothing. A font like
/// this (or a fallback font without a '?') gives the window's glyph rasteriser nothing at all to draw, the case that once
/// made the window library write before the atlas's memory.
/// </summary>
public static class OutlinelessFont
{
    private const int First = 0x21;
    private const int Last = 0x7E;
    private const int Glyphs = Last - First + 2;
    private const int UnitsPerEm = 1000;

    /// <summary>The font file's bytes.</summary>
    public static byte[] Bytes()
    {
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = CharacterMap(),
            ["glyf"] = [],
            ["head"] = Head(),
            ["hhea"] = HorizontalHeader(),
            ["hmtx"] = HorizontalMetrics(),
            ["loca"] = new byte[2 * (Glyphs + 1)],
            ["maxp"] = MaximumProfile(),
        };

        var file = new List<byte>();
        var directory = new byte[12 + (16 * tables.Count)];
        BinaryPrimitives.WriteUInt32BigEndian(directory, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(4), (ushort)tables.Count);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(6), 64);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(10), (ushort)((16 * tables.Count) - 64));
        file.AddRange(directory);
        var record = 12;
        foreach (var (tag, table) in tables)
        {
            var entry = directory.AsSpan(record);
            for (int i = 0; i < 4; i++)
            {
                entry[i] = (byte)tag[i];
            }

            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)table.Length);
            file.AddRange(table);
            while (file.Count % 4 != 0)
            {
                file.Add(0);
            }

            record += 16;
        }

        var bytes = file.ToArray();
        directory.CopyTo(bytes, 0);
        return bytes;
    }

    private static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), UnitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(38), 1000);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(40), 800);
        return head;
    }

    private static byte[] HorizontalHeader()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(10), 500);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        return hhea;
    }

    // Two long metrics (.notdef advances nothing, the characters' glyphs half an em) and a zero left side bearing for
    // each other glyph.
    private static byte[] HorizontalMetrics()
    {
        var hmtx = new byte[8 + (2 * (Glyphs - 2))];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 500);
        return hmtx;
    }

    private static byte[] MaximumProfile()
    {
        var maxp = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), Glyphs);
        return maxp;
    }

    // A Windows Unicode map of format 4: one segment giving each printable ASCII character but the space its own glyph after .notdef,
    // and the closing segment at U+FFFF.
    private static byte[] CharacterMap()
    {
        const int segments = 2;
        var map = new byte[16 + (8 * segments)];
        BinaryPrimitives.WriteUInt16BigEndian(map, 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(2), (ushort)map.Length);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(6), 2 * segments);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(8), 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(10), 1);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(12), 0);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(14), Last);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(16), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(20), First);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(22), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(24), unchecked((ushort)(1 - First)));
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(26), 1);

        var cmap = new byte[12 + map.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        map.CopyTo(cmap, 12);
        return cmap;
    }
}
