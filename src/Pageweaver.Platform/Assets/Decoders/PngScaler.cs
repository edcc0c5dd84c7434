/*
 * Shrinks PNG pictures while decoding them, giving a texture of RGBA bytes averaged from the
 * source pixels. DecodeFitted reads the header, lets Fit choose the output size, then picks one of
 * two routes. The usual one, Stream, takes each row through ReadRow, Unfilter and ToRgba in that
 * order, adds it to per-column sums and has Flush turn the sums into an output row. The other has
 * PngDecoder decode the whole picture and Average shrink it. Both routes rely on Fit not
 * enlarging, so that each output pixel receives at least one source pixel, and both report a
 * broken file as an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pageweaver.Platform.Assets.Bundles;

namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>
/// Decodes a PNG file straight to a smaller size: the rows are inflated and unfiltered one at a time and averaged
/// into the smaller picture as they come, so a picture costs its output and two of its rows, never its whole decoded
/// size, whatever its header claims. Interlaced files and bit depths below 8 are rare for pictures drawn for a book;
/// they are decoded whole within the bundle's size limit and then averaged down.
/// </summary>
internal static class PngScaler
{
    /// <summary>
    /// The picture fitted inside <paramref name="maxWidth"/> x <paramref name="maxHeight"/> with its shape kept (never
    /// enlarged); a file that is not a PNG or is broken raises an <see cref="InvalidDataException"/> whose message completes "its file ...".
    /// </summary>
    public static Texture DecodeFitted(string name, byte[] data, int maxWidth, int maxHeight)
    {
        // Reading the header first refuses a wrong signature, an empty picture or an oversized
        // side before any pixel buffer is allocated.
        var header = PngHeader.Read(data);
        var (width, height) = Fit(header.Width, header.Height, maxWidth, maxHeight);
        // Interlaced files store the picture in several passes, and below 8 bits several pixels
        // share a byte, so neither suits Stream, which expects full rows of whole-byte samples
        // from top to bottom.
        if (header.Interlaced || header.BitDepth < 8)
        {
            var whole = PngDecoder.Decode(name, data);
            var scaled = Average(whole.Pixels.Span, whole.Width, whole.Height, width, height);
            // Average has already written its result to an array of its own, so the full-size
            // texture can go; unloading must stay after that call, which reads its pixels.
            whole.Unload();
            return new Texture(name, width, height, scaled);
        }

        return new Texture(name, width, height, Stream(data, header, width, height));
    }

    /// <summary>The largest size of the picture's shape inside the box, at least one pixel a side and never larger than the picture.</summary>
    public static (int Width, int Height) Fit(long width, long height, int maxWidth, int maxHeight)
    {
        // The tighter side decides: 3000 x 2000 in a 600 x 600 box gives min(0.2, 0.3) = 0.2, so
        // 600 x 400. The 1.0 keeps a picture that already fits at its own size.
        var scale = Math.Min(1.0, Math.Min(maxWidth / (double)width, maxHeight / (double)height));
        // The lower bound of 1 saves very thin pictures: 4000 x 2 in a 100 x 100 box scales the
        // height to 0.05, which rounds to 0 and is raised to 1. Both maximums must be at least 1,
        // or Math.Clamp throws.
        return ((int)Math.Clamp(Math.Round(width * scale), 1, maxWidth), (int)Math.Clamp(Math.Round(height * scale), 1, maxHeight));
    }

    private static byte[] Stream(byte[] data, PngHeader header, int width, int height)
    {
        // Samples per pixel; type 3 has one because each pixel is an index into the palette.
        int channels = header.ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"has the unknown colour type {header.ColorType}") };
        int bytesPerSample = header.BitDepth / 8;
        int pixelBytes = channels * bytesPerSample;
        long rowBytes = header.Width * pixelBytes;
        // Checked before the row buffers below are allocated and before byte positions in a row
        // are cast to int.
        if (rowBytes > int.MaxValue / 2)
        {
            throw new InvalidDataException($"claims rows of {header.Width} pixels, too wide to read");
        }

        // Holds the four channel sums of each output column for the one output row in progress;
        // Flush empties it for the next.
        var sums = new long[width * 4];
        var counts = new int[width];
        var output = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        var rgba = new byte[header.Width * 4];
        int outRow = 0;
        // The IDAT chunks together hold a single zlib stream that may be split at any byte, so
        // they are joined before inflating.
        using var inflater = new ZLibStream(new ChunkStream(data, "IDAT"u8.ToArray()), CompressionMode.Decompress);
        for (long y = 0; y < header.Height; y++)
        {
            int filter = ReadRow(inflater, current, y, header.Height);
            // Needs the row above already unfiltered, which is why the two buffers swap at the end
            // of each pass instead of being cleared.
            Unfilter(filter, current, previous, pixelBytes);
            ToRgba(current, rgba, header, channels, bytesPerSample);
            // Maps source rows to output rows in order: from 5 rows to 2, rows 0 to 2 go to 0 and
            // rows 3 and 4 to 1. As the output is no taller than the source, the target rises by
            // at most one and skips no output row.
            int target = (int)(y * height / header.Height);
            if (target != outRow)
            {
                Flush(sums, counts, output, outRow, width);
                outRow = target;
            }

            for (long x = 0; x < header.Width; x++)
            {
                // Columns are shared out by the same rule as rows, so neighbouring output columns
                // can receive different numbers of pixels; counts keeps track.
                int column = (int)(x * width / header.Width);
                int at = (int)(x * 4);
                sums[column * 4] += rgba[at];
                sums[(column * 4) + 1] += rgba[at + 1];
                sums[(column * 4) + 2] += rgba[at + 2];
                sums[(column * 4) + 3] += rgba[at + 3];
                counts[column]++;
            }

            (previous, current) = (current, previous);
        }

        // The loop flushes only when the target row changes, so the last output row is still
        // waiting here.
        Flush(sums, counts, output, outRow, width);
        return output;
    }

    /// <summary>Reads one row's filter byte and samples; a row the file lacks or cannot inflate raises the reason.</summary>
    private static int ReadRow(ZLibStream inflater, byte[] row, long y, long rows)
    {
        try
        {
            // Gives -1 when the inflated data ends exactly between two rows; an end inside a row
            // makes ReadExactly throw instead. Both lead to the message at the bottom.
            int filter = inflater.ReadByte();
            if (filter >= 0)
            {
                inflater.ReadExactly(row);
                return filter;
            }
        }
        catch (EndOfStreamException)
        {
        }
        catch (InvalidDataException ex)
        {
            // Wrapped again so that the message still completes "its file ...".
            throw new InvalidDataException($"could not be decoded as a PNG image ({ex.Message})", ex);
        }

        // Since y counts from zero, it equals the number of rows read in full before this one.
        throw new InvalidDataException($"ends after {y} of its {rows} rows");
    }

    /// <summary>
    /// Writes the averages of one output row, then resets the sums and counts so the next row
    /// starts from nothing.
    /// </summary>
    private static void Flush(long[] sums, int[] counts, byte[] output, int row, int width)
    {
        for (int column = 0; column < width; column++)
        {
            int count = Math.Max(1, counts[column]);
            int at = ((row * width) + column) * 4;
            for (int c = 0; c < 4; c++)
            {
                // The division drops the fraction, so 32 over 3 pixels gives 10; an average of
                // bytes stays within 0 to 255, so the cast loses nothing.
                output[at + c] = (byte)(sums[(column * 4) + c] / count);
            }
        }

        Array.Clear(sums);
        Array.Clear(counts);
    }

    /// <summary>
    /// Restores a row in place by adding back the value predicted from its neighbours. Sums wrap at
    /// 256, as PNG requires: 200 + 100 becomes 44. Bytes must be handled left to right, because the
    /// left neighbour, bpp bytes back, has to be restored already.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its bytes stay
                // as they are.
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                return;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }

                return;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    // Added as int, so 255 + 255 halves to 255 without wrapping first.
                    row[i] += (byte)((left + above[i]) >> 1);
                }

                return;
            // The Paeth filter predicts with whichever of left (a), above (b) and upper left (c)
            // lies nearest a + b - c. With a = 10, b = 20, c = 10 the estimate is 20, so b is
            // taken. Ties go to a, then b; another order would decode wrong pixels.
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = above[i];
                    int c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c;
                    int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return;
            default:
                throw new InvalidDataException($"has a row with the unknown filter {filter}");
        }
    }

    private static void ToRgba(byte[] row, byte[] rgba, PngHeader header, int channels, int bytesPerSample)
    {
        var palette = header.Palette;
        int step = channels * bytesPerSample;
        // Byte distances from a pixel's first sample: 1, 2 and 3 at 8 bits, 2, 4 and 6 at 16 bits.
        int green = bytesPerSample, blue = 2 * bytesPerSample, alpha = 3 * bytesPerSample;
        for (long x = 0; x < header.Width; x++)
        {
            // Sixteen-bit samples keep their high byte, which comes first.
            int at = (int)(x * step);
            int to = (int)(x * 4);
            switch (header.ColorType)
            {
                case 0:
                    rgba[to] = rgba[to + 1] = rgba[to + 2] = row[at];
                    rgba[to + 3] = 255;
                    break;
                case 2:
                    rgba[to] = row[at];
                    rgba[to + 1] = row[at + green];
                    rgba[to + 2] = row[at + blue];
                    rgba[to + 3] = 255;
                    break;
                case 3:
                    int index = row[at] * 4;
                    // An index past the end of the palette becomes opaque black instead of reading
                    // outside the array.
                    if (index + 3 < palette.Length)
                    {
                        Buffer.BlockCopy(palette, index, rgba, to, 4);
                    }
                    else
                    {
                        rgba[to] = rgba[to + 1] = rgba[to + 2] = 0;
                        rgba[to + 3] = 255;
                    }

                    break;
                case 4:
                    rgba[to] = rgba[to + 1] = rgba[to + 2] = row[at];
                    // Alpha is the second sample here, so it sits at the distance that green has
                    // in a colour pixel.
                    rgba[to + 3] = row[at + green];
                    break;
                // Only type 6 arrives here, since Stream refuses unknown types before the first
                // row.
                default:
                    rgba[to] = row[at];
                    rgba[to + 1] = row[at + green];
                    rgba[to + 2] = row[at + blue];
                    rgba[to + 3] = row[at + alpha];
                    break;
            }
        }
    }

    /// <summary>
    /// Uses the same sharing rule as Stream, but keeps sums for the whole output at once.
    /// </summary>
    private static byte[] Average(ReadOnlySpan<byte> pixels, int width, int height, int toWidth, int toHeight)
    {
        var sums = new long[toWidth * toHeight * 4];
        var counts = new int[toWidth * toHeight];
        for (int y = 0; y < height; y++)
        {
            // Widened to long so that the product cannot overflow an int before the division.
            int row = (int)((long)y * toHeight / height);
            for (int x = 0; x < width; x++)
            {
                int cell = (row * toWidth) + (int)((long)x * toWidth / width);
                for (int c = 0; c < 4; c++)
                {
                    sums[(cell * 4) + c] += pixels[(((y * width) + x) * 4) + c];
                }

                counts[cell]++;
            }
        }

        var output = new byte[sums.Length];
        for (int i = 0; i < output.Length; i++)
        {
            // Four output bytes share one pixel count: bytes 4 to 7 all divide by counts[1].
            output[i] = (byte)(sums[i] / Math.Max(1, counts[i / 4]));
        }

        return output;
    }

    /// <summary>What the header and palette chunks say: the size, the sample layout, and the palette as RGBA.</summary>
    private sealed record PngHeader(long Width, long Height, int BitDepth, int ColorType, bool Interlaced, byte[] Palette)
    {
        private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

        public static PngHeader Read(byte[] data)
        {
            // 33 bytes are the signature (8) and the complete IHDR chunk (4 length, 4 type, 13
            // data, 4 checksum), so the fixed offsets up to 28 below are in range.
            if (data.Length < 33 || !data.AsSpan(0, 8).SequenceEqual(Signature) || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            {
                throw new InvalidDataException("is not a PNG image");
            }

            // Read as unsigned into a long, so a huge claimed size stays positive and meets the
            // limit check.
            long width = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16));
            long height = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20));
            if (width == 0 || height == 0)
            {
                throw new InvalidDataException("is a PNG image without pixels");
            }

            if (width > BundleLimits.MaxImageSide || height > BundleLimits.MaxImageSide)
            {
                throw new InvalidDataException($"is {width} x {height} pixels, over the {BundleLimits.MaxImageSide} pixel limit on a side");
            }

            int depth = data[24];
            if (depth is not (1 or 2 or 4 or 8 or 16))
            {
                throw new InvalidDataException($"has the unknown bit depth {depth}");
            }

            var palette = Array.Empty<byte>();
            var alpha = ReadOnlySpan<byte>.Empty;
            foreach (var (type, offset, length) in ChunkStream.Chunks(data))
            {
                if (type.SequenceEqual("PLTE"u8))
                {
                    // Three bytes per entry grow to four, and leftover bytes that make no full
                    // entry are dropped: 7 bytes give 2 entries, 8 bytes here.
                    palette = new byte[length / 3 * 4];
                    for (int i = 0; i < length / 3; i++)
                    {
                        palette[i * 4] = data[offset + (i * 3)];
                        palette[(i * 4) + 1] = data[offset + (i * 3) + 1];
                        palette[(i * 4) + 2] = data[offset + (i * 3) + 2];
                        palette[(i * 4) + 3] = 255;
                    }
                }
                else if (type.SequenceEqual("tRNS"u8))
                {
                    alpha = data.AsSpan(offset, length);
                }
            }

            // Applied after the loop, so the order of the two chunks does not matter. Entries
            // beyond a short tRNS chunk stay opaque, surplus alpha values are ignored, and without
            // a palette nothing happens.
            for (int i = 0; i < alpha.Length && (i * 4) + 3 < palette.Length; i++)
            {
                palette[(i * 4) + 3] = alpha[i];
            }

            return new PngHeader(width, height, depth, data[25], data[28] != 0, palette);
        }
    }
}
