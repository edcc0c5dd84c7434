namespace Pageweaver.Platform.Assets.Fonts;

/// <summary>
/// Checks a TrueType file before the native-style font code reads it. That code follows the file's own offsets and
/// counts without bounds, so a damaged font made it read outside the file and end the process. Every table and
/// array it reads (the table directory, head, maxp, hhea, hmtx, the Unicode character map it picks, loca, every
/// glyph outline and composite, kern and GPOS pair kerning) is checked to lie inside the file and to name only
/// glyphs the font has; anything else raises an <see cref="InvalidDataException"/> whose message completes "its file ...".
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>Composite glyphs nest at most this deep; the outline code follows them by recursion.</summary>
    private const int MaxCompositeDepth = 16;

    /// <summary>Throws unless <paramref name="data"/> is a single TrueType font whose structures all lie inside it.</summary>
    public static void Check(ReadOnlySpan<byte> data)
    {
        var file = new Window(data, 0, data.Length, "file");
        if (data.Length < 12 || file.U32(0) is not (0x00010000 or 0x74727565))
        {
            throw new InvalidDataException("is not a TrueType font with glyph outlines");
        }

        var tables = file.U16(4);
        file.Need(12, 16 * tables);
        var head = Table(data, tables, "head");
        var maxp = Table(data, tables, "maxp");
        var hhea = Table(data, tables, "hhea");
        var hmtx = Table(data, tables, "hmtx");
        var loca = Table(data, tables, "loca");
        var glyf = Table(data, tables, "glyf");
        var cmap = Table(data, tables, "cmap");

        head.Need(0, 54);
        if (head.U16(18) is < 16 or > 16384)
        {
            throw head.Broken("its units per em are out of range");
        }

        var longOffsets = head.U16(50) switch
        {
            0 => false,
            1 => true,
            _ => throw head.Broken("its glyph location format is unknown"),
        };
        int glyphs = maxp.U16(4);
        if (glyphs == 0)
        {
            throw maxp.Broken("it counts no glyphs");
        }

        hhea.Need(0, 36);
        int metrics = hhea.U16(34);
        if (metrics == 0 || metrics > glyphs)
        {
            throw hhea.Broken("its count of metrics does not fit the glyphs");
        }

        hmtx.Need(0, (4 * metrics) + (2 * (glyphs - metrics)));
        CheckCharacterMap(cmap, glyphs);
        var outlines = GlyphLocations(loca, glyf, glyphs, longOffsets);
        CheckOutlines(glyf, outlines);
        if (TryFind(data, tables, "kern", out var kern))
        {
            CheckKern(kern);
        }

        if (TryFind(data, tables, "GPOS", out var gpos))
        {
            CheckPairPositioning(gpos);
        }
    }

    private static Window Table(ReadOnlySpan<byte> data, int tables, string tag) =>
        TryFind(data, tables, tag, out var table) ? table : throw new InvalidDataException($"is a broken TrueType font: it has no {tag} table");

    /// <summary>The first table of that tag in directory order, as the font code finds it; it must lie inside the file.</summary>
    private static bool TryFind(ReadOnlySpan<byte> data, int tables, string tag, out Window table)
    {
        var file = new Window(data, 0, data.Length, "file");
        for (int i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (file[record] == tag[0] && file[record + 1] == tag[1] && file[record + 2] == tag[2] && file[record + 3] == tag[3])
            {
                long offset = file.U32(record + 8);
                long length = file.U32(record + 12);
                if (offset + length > data.Length)
                {
                    throw new InvalidDataException($"is a broken TrueType font: its {tag} table lies outside the file");
                }

                table = new Window(data, (int)offset, (int)length, tag);
                return true;
            }
        }

        table = default;
        return false;
    }

    /// <summary>The character map the font code picks (the last Unicode record) must be a known format that stays inside the table and names existing glyphs.</summary>
    private static void CheckCharacterMap(Window cmap, int glyphs)
    {
        int records = cmap.U16(2);
        cmap.Need(4, 8 * records);
        long chosen = -1;
        for (int i = 0; i < records; i++)
        {
            var record = 4 + (8 * i);
            var (platform, encoding) = (cmap.U16(record), cmap.U16(record + 2));
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = cmap.U32(record + 4);
            }
        }

        if (chosen < 0)
        {
            throw cmap.Broken("it has no Unicode character map");
        }

        if (chosen >= cmap.Length)
        {
            throw cmap.Broken("its Unicode character map lies outside it");
        }

        var map = cmap.Slice((int)chosen);
        switch (map.U16(0))
        {
            case 0:
                var bytes = map.U16(2);
                map.Need(0, Math.Max(bytes, 6));
                for (int code = 0; code < bytes - 6; code++)
                {
                    Glyph(map, map[6 + code], glyphs);
                }

                break;
            case 4:
                CheckSegmentMap(map, glyphs);
                break;
            case 6:
                var count = map.U16(8);
                for (int i = 0; i < count; i++)
                {
                    Glyph(map, map.U16(10 + (2 * i)), glyphs);
                }

                break;
            case 12 or 13:
                var format = map.U16(0);
                var groups = map.U32(12);
                if (groups > (uint)map.Length / 12)
                {
                    throw map.Broken("its character groups run past it");
                }

                for (int g = 0; g < (int)groups; g++)
                {
                    var group = 16 + (12 * g);
                    var (first, last, glyph) = (map.U32(group), map.U32(group + 4), map.U32(group + 8));
                    var highest = format == 12 ? glyph + (long)last - first : glyph;
                    if (last < first || highest >= glyphs)
                    {
                        throw map.Broken("a character group names glyphs the font does not have");
                    }
                }

                break;
            default:
                throw map.Broken("its character map format is not one the reader knows");
        }
    }

    /// <summary>A format 4 map: a well-formed binary-search header, segments inside the table, and every character mapped to an existing glyph.</summary>
    private static void CheckSegmentMap(Window map, int glyphs)
    {
        int segments = map.U16(6) / 2;
        int searchRange = map.U16(8), entrySelector = map.U16(10), rangeShift = map.U16(12);
        var power = segments == 0 ? 0 : 1 << (int)Math.Log2(segments);
        if (segments == 0 || searchRange != 2 * power || entrySelector != (int)Math.Log2(power) || rangeShift != (2 * segments) - searchRange)
        {
            throw map.Broken("its character segments are not searchable");
        }

        map.Need(14, (8 * segments) + 2);
        var (ends, starts, deltas, ranges) = (14, 16 + (2 * segments), 16 + (4 * segments), 16 + (6 * segments));
        for (int s = 0; s < segments; s++)
        {
            int start = map.U16(starts + (2 * s)), end = map.U16(ends + (2 * s));
            int delta = map.U16(deltas + (2 * s)), rangeOffset = map.U16(ranges + (2 * s));
            for (int code = start; code <= end; code++)
            {
                var glyph = rangeOffset == 0 ? (code + delta) & 0xFFFF : map.U16(ranges + (2 * s) + rangeOffset + (2 * (code - start)));
                Glyph(map, glyph, glyphs);
            }
        }
    }

    private static void Glyph(Window table, int glyph, int glyphs)
    {
        if (glyph >= glyphs)
        {
            throw table.Broken("it names a glyph the font does not have");
        }
    }

    /// <summary>Each glyph's outline bytes inside the glyf table, from the loca offsets (which never go back).</summary>
    private static (int Start, int End)[] GlyphLocations(Window loca, Window glyf, int glyphs, bool longOffsets)
    {
        var outlines = new (int, int)[glyphs];
        var start = LocationOf(loca, 0, longOffsets);
        for (int i = 0; i < glyphs; i++)
        {
            var end = LocationOf(loca, i + 1, longOffsets);
            if (end < start || end > glyf.Length)
            {
                throw loca.Broken("a glyph lies outside the glyf table");
            }

            outlines[i] = ((int)start, (int)end);
            start = end;
        }

        return outlines;
    }

    private static long LocationOf(Window loca, int glyph, bool longOffsets) => longOffsets ? loca.U32(4 * glyph) : 2L * loca.U16(2 * glyph);

    /// <summary>Every outline's points and flags fit its bytes; composites name existing glyphs and nest boundedly, without cycles.</summary>
    private static void CheckOutlines(Window glyf, (int Start, int End)[] outlines)
    {
        var parts = new List<int>?[outlines.Length];
        for (int g = 0; g < outlines.Length; g++)
        {
            var (start, end) = outlines[g];
            if (end == start)
            {
                continue;
            }

            var glyph = glyf.Slice(start, end - start);
            var contours = (short)glyph.U16(0);
            glyph.Need(0, 10);
            if (contours > 0)
            {
                CheckSimpleOutline(glyph, contours);
            }
            else if (contours < 0)
            {
                parts[g] = CompositeParts(glyph, outlines.Length);
            }
        }

        var depth = new int[outlines.Length];
        for (int g = 0; g < outlines.Length; g++)
        {
            CompositeDepth(g, parts, depth, glyf, 0);
        }
    }

    private static void CheckSimpleOutline(Window glyph, int contours)
    {
        var previous = -1;
        for (int c = 0; c < contours; c++)
        {
            var last = glyph.U16(10 + (2 * c));
            if (last <= previous)
            {
                throw glyph.Broken("an outline's contours are out of order");
            }

            previous = last;
        }

        var points = previous + 1;
        var at = 12 + (2 * contours) + glyph.U16(10 + (2 * contours));
        var flags = new byte[points];
        for (int p = 0; p < points;)
        {
            var flag = glyph[at++];
            var repeat = (flag & 8) != 0 ? glyph[at++] : 0;
            for (int r = 0; r <= repeat && p < points; r++)
            {
                flags[p++] = flag;
            }
        }

        foreach (var (shortBit, sameBit) in new[] { (2, 16), (4, 32) })
        {
            foreach (var flag in flags)
            {
                at += (flag & shortBit) != 0 ? 1 : (flag & sameBit) != 0 ? 0 : 2;
            }
        }

        glyph.Need(0, at);
    }

    private static List<int> CompositeParts(Window glyph, int glyphs)
    {
        var parts = new List<int>();
        int at = 10;
        int flags;
        do
        {
            flags = glyph.U16(at);
            var part = glyph.U16(at + 2);
            if (part >= glyphs)
            {
                throw glyph.Broken("a composite names a glyph the font does not have");
            }

            parts.Add(part);
            at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            glyph.Need(0, at);
        }
        while ((flags & 0x20) != 0);
        return parts;
    }

    /// <summary>How deep glyph <paramref name="g"/>'s composites nest (memoised); a cycle or nesting past the limit is refused.</summary>
    private static int CompositeDepth(int g, List<int>?[] parts, int[] depth, Window glyf, int level)
    {
        if (depth[g] > 0)
        {
            return depth[g];
        }

        if (level > MaxCompositeDepth)
        {
            throw glyf.Broken("its composite glyphs nest too deep or in a cycle");
        }

        var deepest = 0;
        foreach (var part in parts[g] ?? [])
        {
            deepest = Math.Max(deepest, CompositeDepth(part, parts, depth, glyf, level + 1));
        }

        depth[g] = deepest + 1;
        return depth[g];
    }

    /// <summary>The kern table's header and, when the font code uses it, its pair list lie inside it.</summary>
    private static void CheckKern(Window kern)
    {
        kern.Need(0, 12);
        if (kern.U16(2) >= 1 && kern.U16(8) == 1)
        {
            kern.Need(18, 6 * kern.U16(10));
        }
    }

    /// <summary>The GPOS pair-adjustment lookups the font code walks lie inside the table, with coverage indexes that fit their pair sets.</summary>
    private static void CheckPairPositioning(Window gpos)
    {
        gpos.Need(0, 10);
        if (gpos.U16(0) != 1 || gpos.U16(2) != 0)
        {
            return;
        }

        var list = gpos.Slice(gpos.U16(8));
        int lookups = list.U16(0);
        for (int i = 0; i < lookups; i++)
        {
            var lookup = list.Slice(list.U16(2 + (2 * i)));
            lookup.Need(0, 6);
            if (lookup.U16(0) != 2)
            {
                continue;
            }

            int subtables = lookup.U16(4);
            for (int s = 0; s < subtables; s++)
            {
                var subtable = lookup.Slice(lookup.U16(6 + (2 * s)));
                subtable.Need(0, 8);
                var covered = Coverage(subtable.Slice(subtable.U16(2)));
                if (subtable.U16(4) != 4 || subtable.U16(6) != 0)
                {
                    continue;
                }

                switch (subtable.U16(0))
                {
                    case 1:
                        int sets = subtable.U16(8);
                        if (covered > sets)
                        {
                            throw gpos.Broken("a pair adjustment covers more glyphs than it has pair sets");
                        }

                        for (int p = 0; p < covered; p++)
                        {
                            var set = subtable.Slice(subtable.U16(10 + (2 * p)));
                            set.Need(2, 4 * set.U16(0));
                        }

                        break;
                    case 2:
                        subtable.Need(0, 16);
                        ClassDefinition(subtable.Slice(subtable.U16(8)));
                        ClassDefinition(subtable.Slice(subtable.U16(10)));
                        subtable.Need(16, 2 * subtable.U16(12) * subtable.U16(14));
                        break;
                }
            }
        }
    }

    /// <summary>A coverage table inside its window; answers one more than the highest coverage index it can give.</summary>
    private static long Coverage(Window coverage)
    {
        switch (coverage.U16(0))
        {
            case 1:
                int count = coverage.U16(2);
                coverage.Need(4, 2 * count);
                return count;
            case 2:
                int ranges = coverage.U16(2);
                coverage.Need(4, 6 * ranges);
                long highest = 0;
                for (int r = 0; r < ranges; r++)
                {
                    var at = 4 + (6 * r);
                    var (first, last, index) = (coverage.U16(at), coverage.U16(at + 2), coverage.U16(at + 4));
                    highest = Math.Max(highest, last < first ? 0 : index + (long)last - first + 1);
                }

                return highest;
            default:
                return 0;
        }
    }

    private static void ClassDefinition(Window classes)
    {
        switch (classes.U16(0))
        {
            case 1:
                classes.Need(6, 2 * classes.U16(4));
                break;
            case 2:
                classes.Need(4, 6 * classes.U16(2));
                break;
        }
    }

    /// <summary>A checked view of part of the file: every read outside it raises the "broken font" failure naming the table.</summary>
    private readonly ref struct Window(ReadOnlySpan<byte> data, int offset, int length, string tag)
    {
        private readonly ReadOnlySpan<byte> data = data;

        public int Length => length;

        public byte this[int at]
        {
            get
            {
                Need(at, 1);
                return data[offset + at];
            }
        }

        public int U16(int at)
        {
            Need(at, 2);
            return (data[offset + at] << 8) | data[offset + at + 1];
        }

        public uint U32(int at)
        {
            Need(at, 4);
            return ((uint)U16(at) << 16) | (uint)U16(at + 2);
        }

        /// <summary>A window from <paramref name="at"/> to this one's end, or of <paramref name="size"/> bytes.</summary>
        public Window Slice(int at, int? size = null)
        {
            var bytes = size ?? (length - at);
            Need(at, bytes);
            return new Window(data, offset + at, bytes, tag);
        }

        public void Need(long at, long bytes)
        {
            if (at < 0 || bytes < 0 || at + bytes > length)
            {
                throw Broken("a structure runs past its end");
            }
        }

        public InvalidDataException Broken(string why) => new($"is a broken TrueType font: the {tag} table is damaged ({why})");
    }
}
