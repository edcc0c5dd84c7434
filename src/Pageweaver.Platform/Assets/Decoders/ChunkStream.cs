namespace Pageweaver.Platform.Assets.Decoders;

/// <summary>The data of every chunk of one type of a PNG file read as one stream, in file order, without copying it out.</summary>
internal sealed class ChunkStream : Stream
{
    private readonly byte[] data;
    private readonly List<(int Offset, int Length)> parts;
    private int part;
    private int inPart;

    /// <summary>Streams the chunks of <paramref name="type"/> (four ASCII letters) of the PNG file <paramref name="png"/>.</summary>
    public ChunkStream(byte[] png, byte[] type)
    {
        data = png;
        parts = [.. Chunks(png).Where(chunk => chunk.Type.SequenceEqual(type)).Select(chunk => (chunk.Offset, chunk.Length))];
    }

    /// <summary>Each chunk of a PNG file after its signature: its type and where its data lies; a chunk that claims more than the file holds ends the list.</summary>
    public static IEnumerable<(byte[] Type, int Offset, int Length)> Chunks(byte[] png)
    {
        long at = 8;
        while (at + 12 <= png.Length)
        {
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan((int)at));
            if (at + 12 + length > png.Length)
            {
                yield break;
            }

            yield return (png.AsSpan((int)at + 4, 4).ToArray(), (int)at + 8, (int)length);
            at += 12 + length;
        }
    }

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override bool CanSeek => false;

    /// <inheritdoc />
    public override bool CanWrite => false;

    /// <inheritdoc />
    public override long Length => throw new NotSupportedException();

    /// <inheritdoc />
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <inheritdoc />
    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <inheritdoc />
    public override int Read(Span<byte> buffer)
    {
        while (part < parts.Count && inPart == parts[part].Length)
        {
            part++;
            inPart = 0;
        }

        if (part == parts.Count || buffer.Length == 0)
        {
            return 0;
        }

        int n = Math.Min(buffer.Length, parts[part].Length - inPart);
        data.AsSpan(parts[part].Offset + inPart, n).CopyTo(buffer);
        inPart += n;
        return n;
    }

    /// <inheritdoc />
    public override void Flush()
    {
    }

    /// <inheritdoc />
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    /// <inheritdoc />
    public override void SetLength(long value) => throw new NotSupportedException();

    /// <inheritdoc />
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
