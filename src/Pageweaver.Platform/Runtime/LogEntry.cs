namespace Pageweaver.Platform.Runtime;

/// <summary>One message as a sink received it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
