using System.Globalization;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// The engine log. Messages are plain sentences, optionally with numbered placeholders
/// {0} {1} {2}; every sink attached receives every message at or above <see cref="MinimumLevel"/>.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];

    /// <summary>Messages below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Attaches a sink; it receives messages from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Add(sink);
        }
    }

    /// <summary>Detaches a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Detaches every sink (hosts call this when they shut down).</summary>
    public static void ClearSinks()
    {
        lock (Sinks)
        {
            Sinks.Clear();
        }
    }

    /// <summary>Logs at debug level.</summary>
    public static void Debug(string message, params object?[] args) => Write(LogLevel.Debug, null, message, args);

    /// <summary>True when a message of <paramref name="level"/> reaches a sink, so a caller can skip building one that would not.</summary>
    public static bool IsWritten(LogLevel level) => level >= MinimumLevel && Sinks.Count > 0;

    /// <summary>Logs at information level.</summary>
    public static void Info(string message, params object?[] args) => Write(LogLevel.Information, null, message, args);

    /// <summary>Logs at warning level.</summary>
    public static void Warning(string message, params object?[] args) => Write(LogLevel.Warning, null, message, args);

    /// <summary>Logs at error level.</summary>
    public static void Error(string message, params object?[] args) => Write(LogLevel.Error, null, message, args);

    /// <summary>Logs a caught failure at error level with its message; sinks that keep detail also get the stack.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception, exception.Message, []);

    /// <summary>Logs a message at the given level.</summary>
    public static void Write(LogLevel level, Exception? exception, string message, object?[] args)
    {
        if (level < MinimumLevel || Sinks.Count == 0)
        {
            return;
        }

        // A message without arguments is taken literally, so texts holding braces are never mistaken for placeholders.
        var text = args.Length == 0 ? message : string.Format(CultureInfo.InvariantCulture, message, args);

        // Native libraries log from their own threads, and the window host builds its world beside the window
        // opening: one message at a time, so the sinks' writers never interleave.
        lock (Sinks)
        {
            foreach (var sink in Sinks.ToArray())
            {
                sink.Write(level, text, exception);
            }
        }
    }
}
