namespace Pageweaver.Platform.Runtime;

/// <summary>Writes log lines to standard error, so standard output stays free for commands that print data.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes every message the log passes on.</summary>
    public ConsoleLogSink()
        : this(LogLevel.Debug)
    {
    }

    /// <summary>Writes only messages of <paramref name="minimumLevel"/> and above, so the console can be quieter than the log file.</summary>
    public ConsoleLogSink(LogLevel minimumLevel) => MinimumLevel = minimumLevel;

    /// <summary>The least severe level written.</summary>
    public LogLevel MinimumLevel { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level >= MinimumLevel)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}
