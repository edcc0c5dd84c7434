namespace Pageweaver.Forge.Epub;

/// <summary>
/// An audio file of the book decoded to mono 16-bit samples and kept in a file of its own, so a recording of any
/// length costs the import only the stretches a page reads out of it.
/// </summary>
internal sealed class SourceAudio : IDisposable
{
    private readonly FileStream samples;

    private SourceAudio(FileStream samples, int sampleRate)
    {
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The number of samples decoded.</summary>
    public long Frames => samples.Length / 2;

    /// <summary>The decoded length in milliseconds.</summary>
    public int Milliseconds => (int)Math.Min(int.MaxValue, Frames * 1000 / SampleRate);

    /// <summary>Starts a decoded file in <paramref name="folder"/> (deleted when disposed); samples are added with <see cref="Append"/>.</summary>
    public static SourceAudio Create(string folder, int sampleRate) =>
        new(new FileStream(Path.Combine(folder, Path.GetRandomFileName()), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose), sampleRate);

    /// <summary>Adds samples at the end.</summary>
    public void Append(ReadOnlySpan<short> more)
    {
        samples.Seek(0, SeekOrigin.End);
        samples.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(more));
    }

    /// <summary>Reads samples from <paramref name="from"/> into <paramref name="into"/>; returns how many there were (fewer past the end).</summary>
    public int Read(long from, Span<short> into)
    {
        if (from >= Frames || into.Length == 0)
            return 0;
        var count = (int)Math.Min(into.Length, Frames - from);
        samples.Seek(from * 2, SeekOrigin.Begin);
        samples.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(into[..count]));
        return count;
    }

    /// <inheritdoc />
    public void Dispose() => samples.Dispose();
}
