using NVorbis;

namespace Pageweaver.Reading;

/// <summary>The samples of an Ogg Vorbis file decoded from a stream a stretch at a time; the file's claimed length is never used.</summary>
internal sealed class OggRecordingSamples : IRecordingSamples
{
    private readonly VorbisReader reader;

    private OggRecordingSamples(VorbisReader reader) => this.reader = reader;

    /// <inheritdoc />
    public int Channels => reader.Channels;

    /// <inheritdoc />
    public long Rate => reader.SampleRate;

    /// <summary>True when <paramref name="start"/>, a file's first bytes, begin an Ogg file.</summary>
    public static bool IsOgg(ReadOnlySpan<byte> start) => start.Length >= 4 && start[..4].SequenceEqual("OggS"u8);

    /// <summary>
    /// Reads the Vorbis headers of the Ogg file in <paramref name="stream"/>; a stream without a readable one raises an
    /// <see cref="InvalidDataException"/> whose message completes "it ...".
    /// </summary>
    public static OggRecordingSamples Open(Stream stream)
    {
        VorbisReader? reader = null;
        try
        {
            stream.Seek(0, SeekOrigin.Begin);
            reader = new VorbisReader(stream, closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                throw new InvalidDataException("is an Ogg file without a readable Vorbis stream");
            }

            return new OggRecordingSamples(reader);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            reader?.Dispose();
            throw ex as InvalidDataException ?? new InvalidDataException($"is an Ogg file without a readable Vorbis stream ({ex.Message})", ex);
        }
    }

    /// <inheritdoc />
    public int Read(float[] into) => reader.ReadSamples(into, 0, into.Length / Channels * Channels);

    /// <inheritdoc />
    public void Dispose() => reader.Dispose();
}
