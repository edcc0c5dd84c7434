namespace Pageweaver.Platform.Storage;

/// <summary>A FIFO, device, socket or folder stands where a file was to be read; it was not opened.</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException($"{path} is {RegularFile.Describe(kind)}, not a regular file, and is not opened")
{
    /// <summary>What stands at the path.</summary>
    public FileKind Kind { get; } = kind;
}
