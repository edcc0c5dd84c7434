namespace Pageweaver.Platform.Runtime;

/// <summary>A destination for log lines: the console, a file, or memory for tests.</summary>
public interface ILogSink
{
    /// <summary>Writes one finished message; <paramref name="exception"/> is the failure behind it, when there is one.</summary>
    void Write(LogLevel level, string message, Exception? exception);
}
