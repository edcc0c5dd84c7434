namespace Pageweaver.Platform.Runtime;

/// <summary>Writes log lines to standard error, so standard output stays free for commands that print data.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception)
    {
        Console.Error.WriteLine($"[{level}] {message}");
    }
}
