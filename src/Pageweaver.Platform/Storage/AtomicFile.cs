using System.Globalization;
using System.Text;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// Whole-file rewrites that a crash or power cut cannot leave half done, and setting a damaged file aside
/// so that nothing in it is lost.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Replaces the content of <paramref name="path"/> with <paramref name="text"/> (UTF-8): the text goes to a
    /// temporary file beside it, is flushed to the disk, and the temporary is renamed over the target, so the file
    /// holds either the old or the new content, never a part.
    /// </summary>
    /// <exception cref="IOException">The file could not be written (read-only folder, full disk, no access); the old content is untouched and the message names the file.</exception>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Utf8WithoutMark.GetBytes(text);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Replaces the content of <paramref name="path"/> with <paramref name="bytes"/>, as <see cref="WriteAllText"/> does.</summary>
    /// <exception cref="IOException">The file could not be written; the old content is untouched and the message names the file.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>
    /// Replaces the content of <paramref name="path"/> with what <paramref name="write"/> writes to the stream it is
    /// given, as <see cref="WriteAllText"/> does, so a large file is written without being held whole in memory. An
    /// I/O failure inside <paramref name="write"/> leaves the old content as it was.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old content is untouched and the message names the file.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var target = Path.GetFullPath(path);
        var temporary = TemporaryPathFor(target);
        try
        {
            // A name of its own for each write, so two writers never share a temporary; creating anew never follows a link.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);

            // The temporary's one-off name means nothing to the reader: the message names the file being written.
            var reason = exception.Message.Replace(temporary, target, StringComparison.Ordinal);
            throw new IOException(reason.Contains(target, StringComparison.Ordinal) ? reason : $"{reason} ({target})", exception);
        }
        catch
        {
            // A content writer that gave up leaves no temporary behind either.
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Copies the file at <paramref name="source"/> over <paramref name="path"/> atomically, as <see cref="WriteAllText"/> writes.</summary>
    /// <exception cref="IOException">The source cannot be read or the target written; the target's old content is untouched and the message names the file.</exception>
    public static void Copy(string source, string path) => WriteAllBytes(path, RegularFile.ReadAllBytes(source));

    /// <summary>
    /// Moves the damaged file (or folder) at <paramref name="path"/> aside, beside it, under a dated name such as
    /// <c>prefs.json.damaged-20261223-124501</c> (with "-1", "-2"... added when that name is taken) and returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved; it is still where it was.</exception>
    public static string SetAside(string path, DateTime localNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var source = Path.GetFullPath(path);
        var stem = $"{source}.damaged-{localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (var counter = 1; File.Exists(aside) || Directory.Exists(aside); counter++)
        {
            aside = $"{stem}-{counter.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            if (Directory.Exists(source))
            {
                Directory.Move(source, aside);
            }
            else
            {
                File.Move(source, aside, overwrite: false);
            }
        }
        catch (UnauthorizedAccessException exception)
        {
            throw new IOException($"Could not move {source} aside: {exception.Message}", exception);
        }

        return aside;
    }

    /// <summary>A fresh temporary beside <paramref name="path"/> for one rewrite of it: the file's name, a unique part and ".tmp".</summary>
    internal static string TemporaryPathFor(string path) => $"{Path.GetFullPath(path)}.{Guid.NewGuid():N}.tmp";

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // What blocked the temporary (a folder in its place) also keeps it from being removed; the failure already tells.
        }
    }
}
