using System.Diagnostics;
using System.Globalization;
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
/// <para>
/// A log that has grown to <see cref="DataCollection.RollSize"/> is rolled: it is renamed, dated, beside the new one,
/// which starts with the entries being saved, so no save rewrites more than that much. A log found changed by someone
/// else since it was last written (replaced, or broken), is kept aside and a new one starts with every entry of this
/// session. Those entries are kept on disk, not in memory: beside the log, a copy holding only this session's entries
/// (<see cref="SessionCopySuffix"/>) grows with each write and is removed as the app ends, so the writer's memory stays
/// the same however long the session runs.
/// </para>
/// </summary>
internal sealed class UsageLogWriter
{
    // The room for changes kept between writes: a few pages' worth.
    private const int RoomKept = 256;

    /// <summary>What the name of the session's copy adds to the log's: "JSONData.json.session".</summary>
    internal const string SessionCopySuffix = ".session";

    private readonly object gate = new();
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string, Action<Stream>> writeFile;
    private readonly long rollAt;

    // Whether the session's copy holds every change this session has put in the log since it was opened or last rolled
    // (none yet when the copy is missing); a log found replaced or broken starts again from it. Only the writing thread
    // touches the copy while a write is in flight.
    private bool sessionKept = true;

    // Changes recorded and not yet in the file, oldest first: the first is change number `written`.
    private readonly List<UsageLogChange> changes = [];

    private bool background;
    private Thread? thread;
    private string? path;
    private Func<DateTime> localNow = () => GameClock.HeadlessEpoch;

    // The size and time of the last change of the file as this writer last read or wrote it; null when not known yet.
    private (long Length, DateTime Written)? stamp;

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
    /// content to a stream), atomically by default, and rolls a log of <paramref name="rollAt"/> bytes or more
    /// (<see cref="DataCollection.RollSize"/> by default).
    /// </summary>
    public UsageLogWriter(Action<string, Action<Stream>>? writeFile = null, long? rollAt = null)
    {
        this.writeFile = writeFile ?? AtomicFile.Write;
        this.rollAt = rollAt ?? DataCollection.RollSize;
    }

    /// <summary>Raised on the waiting thread when <see cref="Flush"/> starts to wait for a write in flight or due.</summary>
    internal event Action? FlushWaiting;

    /// <summary>The changes the writer holds in memory: those recorded and not yet in the file.</summary>
    internal int Held
    {
        get
        {
            lock (gate)
            {
                return changes.Count;
            }
        }
    }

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
    /// Starts a log at <paramref name="logPath"/> whose file holds <paramref name="text"/> (null: the file as it is now,
    /// which need not fit in memory); <paramref name="clock"/> dates the names of logs rolled or kept aside. A write in
    /// flight is waited for, and changes not yet written are dropped, since the document in memory has just been read
    /// again from the file; the session's entries already written are kept while the log's path stays the same.
    /// </summary>
    public void Open(string logPath, string? text, Func<DateTime>? clock = null)
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }

            if (path != logPath)
            {
                // A copy left by an earlier run holds that run's entries, which its log already has.
                ForgetSession(logPath);
            }

            path = logPath;
            baseText = text;
            stamp = text is null ? StampOf(logPath) : null;
            localNow = clock ?? localNow;
            changes.Clear();
            recorded = requested = written = 0;
            savesTaken = savesAsked;
        }
    }

    /// <summary>
    /// Writes a new log at <paramref name="logPath"/> holding every entry this session has written to it, in place of
    /// a file just kept aside as unreadable; a new log's content when the session has written nothing.
    /// </summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void StartAgain(string logPath)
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
            var copy = path == logPath && sessionKept && RegularFile.KindOf(logPath + SessionCopySuffix) == FileKind.Regular ? logPath + SessionCopySuffix : null;
            writeFile(logPath, output =>
            {
                if (copy is null)
                {
                    // A new log's content exactly, as every new log starts.
                    output.Write(Utf8WithoutMark.GetBytes(DataCollection.NewFileContent));
                }
                else
                {
                    using var source = RegularFile.OpenRead(copy);
                    source.CopyTo(output);
                }
            });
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
    /// Removes the session's copy as the app ends, after its last save: nothing is left beside the log once the session
    /// is over. A log found replaced by a save after this starts again with that save's entries only.
    /// </summary>
    public void EndSession()
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }

            if (path is not null)
            {
                ForgetSession(path);
            }

            sessionKept = false;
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
                // This writer's own rewrite is not someone else's change of the file.
                if (filePath == path)
                {
                    stamp = StampOf(filePath);
                }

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
                    stamp = StampOf(target);
                }

                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>The size and last change of the file at <paramref name="target"/>, or null when there is none.</summary>
    private static (long Length, DateTime Written)? StampOf(string target)
    {
        var file = new FileInfo(target);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
    }

    private static void WriteNew(IReadOnlyList<UsageLogChange> changes, Stream output)
    {
        using var source = new MemoryStream(Utf8WithoutMark.GetBytes(DataCollection.NewFileContent), writable: false);
        UsageLogMerge.Write(source, changes, output);
    }

    /// <summary>
    /// Writes the batch into the log: merged into the file's old text, or into a new log when the file was taken away,
    /// has grown to the size at which it is rolled, or was changed by someone else; answers false, with the reason
    /// logged, when the file could not be written (the batch stays for the next save).
    /// </summary>
    private bool Write(string target, string? text, UsageLogChange[] batch)
    {
        try
        {
            if (text is not null)
            {
                writeFile(target, output =>
                {
                    using var source = new MemoryStream(Utf8WithoutMark.GetBytes(text), writable: false);
                    UsageLogMerge.Write(source, batch, output);
                });
                KeepInSession(target, batch);
                return true;
            }

            var found = StampOf(target);
            if (found is null)
            {
                // Copied off and deleted by a teacher, most likely: what it held went with the copy.
                Log.Warning("The usage log {0} was gone; a new log starts with the entries not yet written to it.", target);
                StartNew(target, batch, keepSession: false);
                return true;
            }

            if (stamp is { } known && found != known)
            {
                KeepAside(target, "was changed by another program since it was last written");
                StartNew(target, batch, keepSession: true);
                return true;
            }

            if (found.Value.Length >= rollAt)
            {
                Roll(target);
                StartNew(target, batch, keepSession: false);
                return true;
            }

            try
            {
                writeFile(target, output =>
                {
                    using var source = RegularFile.OpenRead(target);
                    UsageLogMerge.Write(source, batch, output);
                });
            }
            catch (JsonException e)
            {
                KeepAside(target, "is not readable: " + e.Message);
                StartNew(target, batch, keepSession: true);
                return true;
            }

            KeepInSession(target, batch);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("The usage log {0} could not be written: {1} Its entries stay in memory for the next save.", target, e.Message);
            return false;
        }
    }

    /// <summary>Writes a new log holding the batch, after the session's entries when they are to be kept.</summary>
    private void StartNew(string target, UsageLogChange[] batch, bool keepSession)
    {
        if (!keepSession)
        {
            ForgetSession(target);
        }

        var copy = target + SessionCopySuffix;
        if (keepSession && sessionKept && RegularFile.KindOf(copy) == FileKind.Regular)
        {
            writeFile(target, output =>
            {
                using var source = RegularFile.OpenRead(copy);
                UsageLogMerge.Write(source, batch, output);
            });
        }
        else
        {
            writeFile(target, output => WriteNew(batch, output));
        }

        KeepInSession(target, batch);
    }

    /// <summary>
    /// Adds a batch just written to the log to the session's copy beside it, merged a token at a time like the log and
    /// always written atomically; a copy that cannot be written is reported once and no longer kept this session, and
    /// the log goes on without it.
    /// </summary>
    private void KeepInSession(string target, UsageLogChange[] batch)
    {
        if (!sessionKept)
        {
            return;
        }

        var copy = target + SessionCopySuffix;
        try
        {
            if (RegularFile.KindOf(copy) == FileKind.Regular)
            {
                AtomicFile.Write(copy, output =>
                {
                    using var source = RegularFile.OpenRead(copy);
                    UsageLogMerge.Write(source, batch, output);
                });
            }
            else
            {
                // Missing at the session's start; anything else in its place (a link, a folder) is never followed and
                // is replaced by the rename of the new copy.
                AtomicFile.Write(copy, output => WriteNew(batch, output));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            sessionKept = false;
            Log.Warning("The copy of this session's usage entries {0} could not be written: {1} A usage log replaced by another program from now on starts again without them.", copy, e.Message);
        }
    }

    /// <summary>Starts the session's copy of <paramref name="target"/> again empty, as at a log opened or rolled.</summary>
    private void ForgetSession(string target)
    {
        sessionKept = true;
        var copy = target + SessionCopySuffix;
        try
        {
            // A link is removed, never followed; a folder in its place makes the copy's first write fail, which is reported.
            if (RegularFile.KindOf(copy) != FileKind.Folder)
            {
                File.Delete(copy);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sessionKept = false;
            Log.Warning("The copy of the usage entries {0} could not be removed: {1} A usage log replaced by another program this session starts again without its entries.", copy, e.Message);
        }
    }

    private void KeepAside(string target, string reason)
    {
        var aside = AtomicFile.SetAside(target, localNow());
        Log.Warning("The usage log {0} {1}; it was kept aside as {2} and a new log starts with this session's entries.", target, reason, aside);
    }

    /// <summary>Renames the log beside itself, dated, such as "JSONData-20260105-090000.json"; the next save starts a new one.</summary>
    private void Roll(string target)
    {
        var stem = Path.Combine(Path.GetDirectoryName(target)!, Path.GetFileNameWithoutExtension(target) + "-" + localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var rolled = stem + ".json";

        // A second roll within one second gets "_2", which sorts after the first, so the names sort oldest first.
        for (var n = 2; File.Exists(rolled) || Directory.Exists(rolled) || new FileInfo(rolled).LinkTarget is not null; n++)
        {
            rolled = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        }

        File.Move(target, rolled, overwrite: false);
        Log.Info("The usage log {0} reached {1} bytes; it was kept as {2} and a new log starts.", target, rollAt, rolled);
    }
}
