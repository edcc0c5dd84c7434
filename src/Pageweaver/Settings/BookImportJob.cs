using System.Collections.Concurrent;

namespace Pageweaver.Settings;

/// <summary>
/// An import running in the background: how many books it has and has done, the one under way, and each book's
/// outcome as it comes, taken by the settings page on the frame thread. Written by the importer's threads.
/// </summary>
public sealed class BookImportJob
{
    private readonly ConcurrentQueue<BookImportOutcome> outcomes = new();
    private int total;
    private int done;
    private string? current;
    private readonly ManualResetEventSlim whole = new();
    private volatile bool finished;

    /// <summary>The books the import found to bring in.</summary>
    public int Total => Volatile.Read(ref total);

    /// <summary>The books done, in or not.</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>The book under way, or null.</summary>
    public string? Current => Volatile.Read(ref current);

    /// <summary>True once every book is done.</summary>
    public bool IsFinished => finished;

    /// <summary>The part done, 0 to 1.</summary>
    public float Fraction => Total == 0 ? (IsFinished ? 1f : 0f) : Math.Clamp(Done / (float)Total, 0f, 1f);

    /// <summary>Adds books to the count (the importer calls it as it finds them).</summary>
    public void Add(int books) => Interlocked.Add(ref total, books);

    /// <summary>Says which book is under way.</summary>
    public void Started(string source) => Volatile.Write(ref current, source);

    /// <summary>Records a book's outcome.</summary>
    public void Finished(BookImportOutcome outcome)
    {
        outcomes.Enqueue(outcome);
        Interlocked.Increment(ref done);
    }

    /// <summary>Marks the whole import done.</summary>
    public void Complete()
    {
        Volatile.Write(ref current, null);
        finished = true;
        whole.Set();
    }

    /// <summary>Blocks until every book is done, for a caller off the frame thread (a command, a test) that has nothing to draw meanwhile.</summary>
    public void WaitUntilFinished() => whole.Wait();

    /// <summary>The next outcome not yet taken, if any.</summary>
    public bool TryTake(out BookImportOutcome outcome) => outcomes.TryDequeue(out outcome!);
}
