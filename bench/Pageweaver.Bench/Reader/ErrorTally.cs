using Pageweaver.Platform.Runtime;

namespace Pageweaver.Bench.Reader;

/// <summary>A log sink that keeps only a count of each error message, so a long run's log costs no memory that grows with it.</summary>
public sealed class ErrorTally : ILogSink
{
    private readonly Dictionary<string, int> counts = [];

    /// <summary>How many times each error message came, in the order they first came.</summary>
    public IReadOnlyDictionary<string, int> Counts
    {
        get
        {
            lock (counts)
            {
                return new Dictionary<string, int>(counts);
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        lock (counts)
        {
            counts[message] = counts.GetValueOrDefault(message) + 1;
        }
    }
}
