using Pageweaver.Platform.Runtime;

namespace Pageweaver.Robustness;

/// <summary>
/// Listens to the log during one case and keeps what counts as a fault: a failure the frame loop had to catch (a
/// component callback, delayed call, routine or tween that threw), or an error that only passes on a runtime
/// failure's own text instead of saying what is wrong with the book. It also counts the warnings and errors.
/// A trigger's parameters that cannot be read are skipped by the page loader with a message naming page and
/// trigger, so the record reader's failure reaching the frame loop is a fault like any other.
/// </summary>
public sealed class FaultLogSink : ILogSink
{
    // Texts of the runtime's own failures; a message carrying one means an unexpected exception was turned into text.
    private static readonly string[] RuntimeFailureTexts =
    [
        "Object reference not set", "Index was outside the bounds", "out of the range of valid values", "Arithmetic operation resulted in an overflow",
        "Specified argument was out of the range", "Sequence contains no", "Unable to cast object", "Nullable object must have a value", "Collection was modified",
        "Attempted to divide by zero", "The given key", "Stack overflow", "Insufficient memory", "Arithmetic operation",
    ];

    private readonly List<string> faults = [];

    /// <summary>The faults seen, in order.</summary>
    public IReadOnlyList<string> Faults => faults;

    /// <summary>Warnings logged.</summary>
    public int Warnings { get; private set; }

    /// <summary>Errors logged.</summary>
    public int Errors { get; private set; }

    /// <summary>The first few error texts, for the summary of a case.</summary>
    public List<string> FirstErrors { get; } = [];

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (level == LogLevel.Error)
        {
            Errors++;
            if (FirstErrors.Count < 3)
            {
                FirstErrors.Add(message.Length > 200 ? message[..200] : message);
            }
        }

        if (exception is not null)
        {
            faults.Add("caught by the frame loop: " + Describe(exception));
        }
        else if (level == LogLevel.Error && RuntimeFailureTexts.Any(t => message.Contains(t, StringComparison.Ordinal)))
        {
            faults.Add("runtime failure text in an error: " + message);
        }
    }

    /// <summary>The exception's type, message and innermost frame of our own code.</summary>
    public static string Describe(Exception exception)
    {
        var frame = exception.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("Pageweaver", StringComparison.Ordinal)) ?? "";
        return $"{exception.GetType().Name}: {exception.Message} {frame}";
    }
}
