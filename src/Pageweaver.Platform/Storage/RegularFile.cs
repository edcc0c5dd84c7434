using System.Text;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// Reads that open regular files only. A FIFO, device or socket where a file is expected is refused before it is
/// opened (reading a FIFO waits for ever for a writer; a device may never end), and the open itself cannot wait.
/// </summary>
public static class RegularFile
{
    private const int Eperm = 1;
    private const int Enoent = 2;
    private const int Eacces = 13;
    private const int Enotdir = 20;

    /// <summary>What stands at <paramref name="path"/>, every link followed, found without opening it.</summary>
    public static FileKind KindOf(string path) => NativeFiles.KindOf(path);

    /// <summary>The fully resolved path: every link on the way followed, folder links too; null when nothing is there.</summary>
    public static string? RealPath(string path) => NativeFiles.RealPath(Path.GetFullPath(path));

    /// <summary>The kind in words, for messages ("a FIFO", "a folder").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        _ => "a block device",
    };

    /// <summary>Opens the regular file at <paramref name="path"/> for reading.</summary>
    /// <exception cref="NotARegularFileException">Something other than a regular file is there; it was not opened.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">The file cannot be opened for another reason.</exception>
    public static FileStream OpenRead(string path)
    {
        var full = Path.GetFullPath(path);
        var kind = NativeFiles.KindOf(full);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            throw new NotARegularFileException(full, kind);
        }

        var handle = NativeFiles.OpenForReading(full, out var error);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw error switch
            {
                Enoent or Enotdir => new FileNotFoundException($"Could not find file '{full}'.", full),
                Eacces or Eperm => new UnauthorizedAccessException($"Access to the path '{full}' is denied."),
                _ => new IOException($"{full} cannot be opened: {NativeFiles.Describe(error)}"),
            };
        }

        // Checked again on what was opened: the path may have been swapped since its kind was read.
        var opened = NativeFiles.KindOf(handle);
        if (opened != FileKind.Regular)
        {
            handle.Dispose();
            throw new NotARegularFileException(full, opened);
        }

        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The whole regular file at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">As for <see cref="OpenRead"/>.</exception>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>The whole regular file at <paramref name="path"/> as text (UTF-8 unless told; a byte-order mark is honoured).</summary>
    /// <exception cref="IOException">As for <see cref="OpenRead"/>.</exception>
    public static string ReadAllText(string path, Encoding? encoding = null)
    {
        using var stream = OpenRead(path);
        using var reader = new StreamReader(stream, encoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
