using System.Buffers;
using System.Text.Json;

namespace Pageweaver.Analytics;

/// <summary>
/// Reads the JSON tokens of a stream through a small buffer that is refilled as the reader moves on, so a log of any
/// size is read without holding it in memory. The buffer grows only for a token longer than itself.
/// </summary>
internal ref struct ChunkedJsonReader
{
    private const int StartSize = 64 * 1024;

    private readonly Stream stream;
    private byte[] buffer;
    private int length;
    private bool final;
    private Utf8JsonReader reader;

    /// <summary>Starts reading <paramref name="source"/> from its current position; <see cref="Dispose"/> gives the buffer back.</summary>
    public ChunkedJsonReader(Stream source)
    {
        stream = source;
        buffer = ArrayPool<byte>.Shared.Rent(StartSize);
        length = 0;
        final = false;
        reader = new Utf8JsonReader([], isFinalBlock: false, default);
    }

    /// <summary>The reader at the current token.</summary>
    public readonly Utf8JsonReader Current => reader;

    /// <summary>Moves to the next token; answers false at the end of the text.</summary>
    /// <exception cref="JsonException">The text is not valid JSON.</exception>
    public bool Read()
    {
        while (!reader.Read())
        {
            if (final)
            {
                return false;
            }

            Refill();
        }

        return true;
    }

    /// <summary>Gives the buffer back to the pool.</summary>
    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
    }

    private void Refill()
    {
        var consumed = (int)reader.BytesConsumed;
        var left = length - consumed;
        if (left == buffer.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
            buffer.AsSpan(consumed, left).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = larger;
        }
        else
        {
            buffer.AsSpan(consumed, left).CopyTo(buffer);
        }

        length = left;
        while (length < buffer.Length)
        {
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                final = true;
                break;
            }

            length += read;
        }

        reader = new Utf8JsonReader(buffer.AsSpan(0, length), final, reader.CurrentState);
    }
}
