namespace Pageweaver.Platform.Runtime;

/// <summary>Keeps every message in memory, in order, so tests can assert the exact texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    /// <summary>Every message received so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>The texts of the messages received at <paramref name="level"/>.</summary>
    public IReadOnlyList<string> At(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>True when a message with exactly this text and level was received.</summary>
    public bool Contains(LogLevel level, string message) => entries.Any(e => e.Level == level && e.Message == message);

    /// <summary>Forgets every message received.</summary>
    public void Clear() => entries.Clear();

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception) => entries.Add(new LogEntry(level, message));
}
