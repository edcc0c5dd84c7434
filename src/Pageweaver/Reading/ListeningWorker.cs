using System.Collections.Concurrent;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Reading;

/// <summary>
/// Runs the speech recogniser on a background thread of its own, so the frame thread never waits on it: the frame
/// thread hands over page starts, sound and page ends in order, and takes the heard words back when it likes. One
/// recogniser serves every page, opened on the worker's thread when the first page starts; when it cannot open,
/// <see cref="Failed"/> says so.
/// </summary>
public sealed class ListeningWorker : IDisposable
{
    private readonly BlockingCollection<Action> jobs = new();
    private readonly ConcurrentQueue<HeardWord> heard = new();
    private readonly Func<SpeechRecogniser?> open;
    private SpeechRecogniser? recogniser;

    // Samples handed over so far, and where the recogniser began, so heard times count from when listening began.
    private long streamSamples;
    private long recogniserStart;
    private readonly Thread thread;
    private readonly object idleLock = new();
    private int pending;
    private volatile bool failed;
    private volatile bool warmingUp;
    private long busyTicks;

    /// <summary>Starts the worker; <paramref name="open"/> opens the recogniser, on the worker's thread.</summary>
    public ListeningWorker(Func<SpeechRecogniser?> open)
    {
        this.open = open;
        thread = new Thread(Work) { IsBackground = true, Name = "Reading recogniser" };
        thread.Start();
    }

    /// <summary>True once the recogniser could not be opened; nothing is heard then.</summary>
    public bool Failed => failed;

    /// <summary>True while the recogniser keeps the reader's first voice to warm up on: words said meanwhile come later.</summary>
    public bool WarmingUp => warmingUp;

    /// <summary>The time the worker has spent listening so far (the recogniser is single-threaded, so this is its share of one core).</summary>
    public TimeSpan BusyTime => TimeSpan.FromTicks(Interlocked.Read(ref busyTicks));

    /// <summary>Listens for the words of a page from now on: its normalised words in reading order, and each one's line.</summary>
    public void StartPage(int page, IReadOnlyList<string> words, IReadOnlyList<int> lines) => Queue(() =>
    {
        if (recogniser is null)
        {
            recogniser = open();
            failed |= recogniser is null;
            recogniserStart = streamSamples;
        }

        recogniser?.StartPage(page, words, lines);
    });

    /// <summary>The page's word at <paramref name="index"/> was offered to the reader, who goes on after it.</summary>
    public void Offered(int index) => Queue(() => recogniser?.PassTo(index));

    /// <summary>Hands over the next stretch of sound, 16 kHz mono; between pages it is let go.</summary>
    public void Listen(short[] samples) => Queue(() =>
    {
        streamSamples += samples.Length;
        if (recogniser is null)
        {
            return;
        }

        var found = new List<HeardWord>();
        recogniser.Listen(samples, samples.Length, found);
        warmingUp = recogniser.WarmingUp;
        double offset = (double)recogniserStart / SpeechRecogniser.SampleRate;
        foreach (var word in found)
        {
            heard.Enqueue(word with { Start = word.Start + offset, End = word.End + offset });
        }
    });

    /// <summary>Stops listening for the page's words.</summary>
    public void EndPage() => Queue(() => recogniser?.EndPage());

    /// <summary>Takes the next word heard, if there is one.</summary>
    public bool TryTake(out HeardWord word) => heard.TryDequeue(out word);

    /// <summary>
    /// Waits until everything handed over so far has been listened to. Only the headless host, whose clock is stepped,
    /// calls it, so that a recording read into a page is followed the same on every run whatever the machine's speed.
    /// </summary>
    public void WaitUntilIdle()
    {
        lock (idleLock)
        {
            while (pending > 0)
            {
                Monitor.Wait(idleLock);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        jobs.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Queue(Action job)
    {
        if (failed || jobs.IsAddingCompleted)
        {
            return;
        }

        lock (idleLock)
        {
            pending++;
        }

        jobs.Add(job);
    }

    private void Work()
    {
        try
        {
            foreach (var job in jobs.GetConsumingEnumerable())
            {
                long before = System.Diagnostics.Stopwatch.GetTimestamp();
                job();
                Interlocked.Add(ref busyTicks, System.Diagnostics.Stopwatch.GetElapsedTime(before).Ticks);

                lock (idleLock)
                {
                    pending--;
                    Monitor.PulseAll(idleLock);
                }
            }
        }
        catch (Exception ex)
        {
            failed = true;
            Log.Error("The speech recogniser stopped: {0}", ex.Message);
            lock (idleLock)
            {
                pending = 0;
                Monitor.PulseAll(idleLock);
            }
        }
        finally
        {
            recogniser?.Dispose();
        }
    }
}
