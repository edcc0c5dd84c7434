using System.Diagnostics;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Analytics;

/// <summary>
/// The durable analytics store on the device: a SQLite database in the data folder (see <see cref="SqliteEventWriter"/>)
/// written on a thread of its own. <see cref="LogEvent(string, IReadOnlyList{AnalyticsParameter}, AnalyticsContext)"/>
/// dates the event, puts it in a queue and returns at once, so a slow disk or another program holding the database's
/// write lock delays the storing, never the frame. An event meeting a held lock stays first in the queue and is tried
/// again until it is stored; the queue keeps the events' order. A damaged database is kept aside and replaced by a fresh
/// one; an event that cannot be stored at all is reported at error level with its name.
/// </summary>
public sealed class SqliteAnalyticsClient : IAnalyticsEventClient, IDisposable
{
    // How long the app's end waits for events still queued behind a held lock before it reports them lost.
    private static readonly TimeSpan EndingWait = TimeSpan.FromSeconds(5);

    // The most events committed together: events that come faster than the disk syncs one commit each are stored many
    // to a commit, so the queue catches up instead of growing, while a run stays short enough to hold the lock briefly.
    private const int RunLength = 256;

    private readonly Func<DateTime> localNow;
    private readonly SqliteEventWriter writer;
    private readonly object gate = new();
    private readonly Queue<QueuedAnalyticsEvent> queue = new();
    private readonly Thread thread;
    private bool opened;
    private bool closing;
    private bool closed;
    private long giveUpAt = long.MaxValue;

    /// <summary>
    /// Starts the store of <paramref name="dataFolder"/>, whose thread opens (or creates) the database at once;
    /// <paramref name="localNow"/> is the local clock that dates the events and the name of a damaged file kept aside.
    /// Failures are logged, never thrown: a store that could not be opened tries again with the next event.
    /// </summary>
    public SqliteAnalyticsClient(string dataFolder, Func<DateTime> localNow)
    {
        this.localNow = localNow;
        writer = new SqliteEventWriter(dataFolder, localNow, SessionId);
        thread = new Thread(Run) { IsBackground = true, Name = "Analytics store" };
        thread.Start();
    }

    /// <summary>The folder that holds the database.</summary>
    public string DataFolder => writer.DataFolder;

    /// <summary>The database file's path.</summary>
    public string DatabasePath => writer.DatabasePath;

    /// <summary>The id stored with every event of this client: a fresh GUID per app start, so sessions stay apart even across devices and replaced databases.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("D");

    /// <summary>The device's id as the database keeps it, once the store's first opening has been tried (it is waited for); null when the database could not be opened.</summary>
    public string? DeviceId
    {
        get
        {
            lock (gate)
            {
                while (!opened)
                {
                    Monitor.Wait(gate);
                }

                return writer.DeviceId;
            }
        }
    }

    /// <summary>True while the database is open and ready to store events.</summary>
    public bool IsOpen => writer.IsOpen;

    /// <summary>The events taken and not yet stored (or found unstorable).</summary>
    public int Waiting
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => LogEvent(eventName, parameters, AnalyticsContext.None);

    /// <inheritdoc />
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters, AnalyticsContext context)
    {
        // An event that comes without its moment (from a caller other than the analytics front) happened now.
        var pending = new QueuedAnalyticsEvent(eventName, parameters.ToArray(), context.TimeUtc is null ? context.At(localNow()) : context);
        lock (gate)
        {
            if (closed)
            {
                Log.Error("The analytics event {0} could not be stored: the analytics database {1} is closed.", eventName, DatabasePath);
                return;
            }

            queue.Enqueue(pending);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until every event taken so far is stored (or found unstorable), at most <paramref name="timeout"/>
    /// (without one, as long as that takes); answers false when some still wait, behind a lock another program holds.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var started = Stopwatch.GetTimestamp();
        lock (gate)
        {
            while (queue.Count > 0)
            {
                var left = timeout is { } limit ? limit - Stopwatch.GetElapsedTime(started) : Timeout.InfiniteTimeSpan;
                if (timeout is not null && left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }

            return true;
        }
    }

    /// <summary>
    /// Stores what is queued (waiting a few seconds at most for a lock another program holds; what still waits then is
    /// reported lost), merges the write-ahead log into the database file, so that a copy of the file alone holds every
    /// event, and closes it.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing)
            {
                return;
            }

            closing = true;
            giveUpAt = Stopwatch.GetTimestamp() + (long)(EndingWait.TotalSeconds * Stopwatch.Frequency);
            Monitor.PulseAll(gate);
        }

        thread.Join();
    }

    private void Run()
    {
        Guarded(() => writer.Open(), null);
        lock (gate)
        {
            opened = true;
            Monitor.PulseAll(gate);
        }

        while (true)
        {
            QueuedAnalyticsEvent[] run;
            lock (gate)
            {
                while (queue.Count == 0 && !closing)
                {
                    Monitor.Wait(gate);
                }

                if (queue.Count == 0)
                {
                    // From here on nothing is taken: an event queued now would never be stored.
                    closed = true;
                    Monitor.PulseAll(gate);
                    break;
                }

                // The events stay first in the queue until stored, so a held lock keeps them there in their order.
                run = queue.Count == 1 ? [queue.Peek()] : queue.Take(RunLength).ToArray();
            }

            // The database is written outside the gate, so the frame thread can queue events while a write waits. A run
            // that fails for a reason other than a held lock is stored again one event at a time, which reports each
            // failure and mends a damaged file as a single event does.
            var taken = run.Length;
            var outcome = run.Length > 1 ? writer.StoreRun(run) : null;
            if (outcome is null)
            {
                var next = run[0];
                outcome = Guarded(() => writer.Store(next.Name, next.Parameters, next.Context), next.Name);
                taken = 1;
            }

            lock (gate)
            {
                if (outcome != SqliteEventWriter.Outcome.Busy)
                {
                    for (var i = 0; i < taken; i++)
                    {
                        queue.Dequeue();
                    }
                }
                else if (Stopwatch.GetTimestamp() >= giveUpAt)
                {
                    foreach (var lost in queue)
                    {
                        Log.Error("The analytics event {0} could not be stored: the analytics database {1} was still held by another program when the app ended.", lost.Name, DatabasePath);
                    }

                    queue.Clear();
                }

                Monitor.PulseAll(gate);
            }
        }

        Guarded(() => writer.Checkpoint() ? SqliteEventWriter.Outcome.Stored : SqliteEventWriter.Outcome.Lost, null);
        Guarded(() =>
        {
            writer.Dispose();
            return SqliteEventWriter.Outcome.Stored;
        }, null);
    }

    /// <summary>
    /// Runs one piece of the store's work so that a failure nobody foresaw is logged, and the event it was storing (if
    /// any) reported lost, instead of ending the app: an exception escaping this thread would end the process.
    /// </summary>
    private SqliteEventWriter.Outcome Guarded(Func<SqliteEventWriter.Outcome> work, string? eventName)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            if (eventName is null)
            {
                Log.Exception(e);
            }
            else
            {
                Log.Error("The analytics event {0} could not be stored: {1}", eventName, e.Message);
            }

            return SqliteEventWriter.Outcome.Lost;
        }
    }

}
