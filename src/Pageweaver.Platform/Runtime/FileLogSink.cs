using System.Globalization;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Appends one line per message to a file (local time, level, text); a failure's stack follows its line.
/// The file is flushed after every message so the last lines survive a crash.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "pageweaver.log";

    private readonly StreamWriter writer;
    private readonly Func<DateTime> localNow;

    /// <summary>Opens (or creates) the log file for appending.</summary>
    public FileLogSink(string path, Func<DateTime> localNow)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream) { AutoFlush = true };
        this.localNow = localNow;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception)
    {
        try
        {
            var stamp = localNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            writer.WriteLine($"{stamp} {level} {message}");
            if (exception is not null)
            {
                writer.WriteLine(exception.ToString());
            }
        }
        catch (IOException)
        {
            // A full disk must not take the app down with it; the console still has the message.
        }
    }

    /// <summary>Closes the file; on a full disk the lines that found no room are dropped rather than thrown at the closing app.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The console had every line; closing must not fail the run that is ending.
        }
    }
}
