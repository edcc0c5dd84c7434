using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Analytics;

/// <summary>
/// Puts the usage log's document in its file. The frame thread records each change and asks for saves; the writer
/// keeps the changes not yet in the file and rewrites the file atomically with them merged into its old text, read
/// and written a token at a time, so no part of the log stays in memory once it is in the file. It writes either at
/// once on the caller's thread (inline, the headless host's default) or on one background thread. In the background
/// saves coalesce: at most one write is in flight, and the next write covers the newest save asked for, so the file
/// never goes back to an older document.
/// </summary>
internal sealed class UsageLogWriter
{
    // The room for changes kept between writes: a few pages' worth.
    private const int RoomKept = 256;

    private readonly object gate = new();
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string, Action<Stream>> writeFile;

    // Changes recorded and not yet in the file, oldest first: the first is change number `written`.
    private readonly List<UsageLogChange> changes = [];

    private bool background;
    private Thread? thread;
    private string? path;

    // The text of the document as read when the log was opened, until the first write succeeds; after that the file
    // holds the last document written, and the next write starts from it.
    private string? baseText;

    // Counts of changes since the log was opened: recorded, covered by the newest save asked for, and on the disk
    // after the last write that succeeded.
    private long recorded;
    private long requested;
    private long written;

    // Saves asked for, and saves the writer has taken up; a write is due while they differ.
    private long savesAsked;
    private long savesTaken;
    private bool writing;

    /// <summary>
    /// Makes an inline writer that rewrites files with <paramref name="writeFile"/> (the path, and what writes the new
    /// content to a stream), atomically by default.
    /// </summary>
    public UsageLogWriter(Action<string, Action<Stream>>? writeFile = null) => this.writeFile = writeFile ?? AtomicFile.Write;

    /// <summary>Raised on the waiting thread when <see cref="Flush"/> starts to wait for a write in flight or due.</summary>
    internal event Action? FlushWaiting;

    /// <summary>True when every change recorded is in the file and no write is in flight.</summary>
    public bool AllWritten
    {
        get
        {
            lock (gate)
            {
                return !writing && written == recorded;
            }
        }
    }

    /// <summary>
    /// Starts a log at <paramref name="logPath"/> whose file holds <paramref name="text"/>: a write in flight is waited
    /// for, and changes not yet written are dropped, since the document in memory has just been read again from the file.
    /// </summary>
    public void Open(string logPath, string text)
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }

            path = logPath;
            baseText = text;
            changes.Clear();
            recorded = requested = written = 0;
            savesTaken = savesAsked;
        }
    }

    /// <summary>Records a change the frame thread has made to its document; it reaches the file with the next save.</summary>
    public void Record(UsageLogChange change)
    {
        lock (gate)
        {
            changes.Add(change);
            recorded++;
        }
    }

    /// <summary>Asks for the document with every change recorded so far to be written: now when inline, soon in the background.</summary>
    public void Save()
    {
        lock (gate)
        {
            requested = recorded;
            savesAsked++;
            if (background)
            {
                StartThreadIfNeeded();
                Monitor.PulseAll(gate);
                return;
            }
        }

        WriteDue();
    }

    /// <summary>
    /// Rewrites <paramref name="filePath"/> with <paramref name="text"/> on the caller's thread, after any write in
    /// flight, so two rewrites of one file never overlap.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; its old content is untouched.</exception>
    public void WriteNow(string filePath, string text)
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }

            writing = true;
        }

        try
        {
            var bytes = Utf8WithoutMark.GetBytes(text);
            writeFile(filePath, stream => stream.Write(bytes));
        }
        finally
        {
            lock (gate)
            {
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Waits until every save asked for has been written or has failed, at most <paramref name="timeout"/>; answers
    /// false when a write was still in flight or due at the end.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (!writing && savesTaken == savesAsked)
            {
                return true;
            }

            FlushWaiting?.Invoke();
            while (writing || savesTaken != savesAsked)
            {
                // Without a thread and a write in flight nothing more would be written, however long this waited.
                var left = timeout - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || (thread is null && !writing))
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }

            return true;
        }
    }

    /// <summary>Makes later saves go to the background thread (true) or be written on the caller's thread (false).</summary>
    public void UseBackground(bool on)
    {
        lock (gate)
        {
            background = on;
            if (on && savesTaken != savesAsked)
            {
                StartThreadIfNeeded();
            }

            // The thread ends once nothing is due, so a write it has taken up still finishes.
            Monitor.PulseAll(gate);
        }
    }

    private void StartThreadIfNeeded()
    {
        if (thread is null)
        {
            thread = new Thread(RunInBackground) { IsBackground = true, Name = "Usage log writer" };
            thread.Start();
        }
    }

    private void RunInBackground()
    {
        while (true)
        {
            lock (gate)
            {
                while (writing || savesTaken == savesAsked)
                {
                    if (!background && !writing && savesTaken == savesAsked)
                    {
                        thread = null;
                        return;
                    }

                    Monitor.Wait(gate);
                }
            }

            try
            {
                WriteDue();
            }
            catch (Exception e)
            {
                // The writer's own failure must not end the app; the file keeps its last good document.
                Log.Exception(e);
            }
        }
    }

    /// <summary>Takes up the saves asked for and writes the newest document they cover, unless a write is in flight (it takes them up after).</summary>
    private void WriteDue()
    {
        UsageLogChange[] batch;
        string target;
        string? text;
        long covers;
        lock (gate)
        {
            if (writing || savesTaken == savesAsked)
            {
                return;
            }

            savesTaken = savesAsked;
            covers = requested;
            if (covers <= written || path is null)
            {
                Monitor.PulseAll(gate);
                return;
            }

            batch = changes.GetRange(0, (int)(covers - written)).ToArray();
            text = baseText;
            target = path;
            writing = true;
        }

        var succeeded = false;
        try
        {
            succeeded = Write(target, text, batch);
        }
        finally
        {
            lock (gate)
            {
                writing = false;
                if (succeeded)
                {
                    // Only what this write covered leaves memory; changes recorded meanwhile wait for the next. A list
                    // that grew while the file could not keep up gives its room back once it has caught up.
                    changes.RemoveRange(0, batch.Length);
                    if (changes.Count == 0 && changes.Capacity > RoomKept)
                    {
                        changes.Capacity = RoomKept;
                    }
                    written = covers;
                    baseText = null;
                }

                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// The log as last written, to merge the next changes into; a log taken away since (copied off and deleted) starts
    /// again as a new one, with a warning, so the entries not yet written still reach a file.
    /// </summary>
    private static Stream OpenWritten(string target)
    {
        if (RegularFile.KindOf(target) == FileKind.Missing)
        {
            Log.Warning("The usage log {0} was gone; a new log starts with the entries not yet written to it.", target);
            return new MemoryStream(Utf8WithoutMark.GetBytes(DataCollection.NewFileContent), writable: false);
        }

        return RegularFile.OpenRead(target);
    }

    private bool Write(string target, string? text, UsageLogChange[] batch)
    {
        try
        {
            writeFile(target, output =>
            {
                using var source = text is null ? OpenWritten(target) : new MemoryStream(Utf8WithoutMark.GetBytes(text), writable: false);
                UsageLogMerge.Write(source, batch, output);
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("The usage log {0} could not be written: {1} Its entries stay in memory for the next save.", target, e.Message);
            return false;
        }
    }
}
