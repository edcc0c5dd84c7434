using System.Text.Json.Nodes;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;

namespace Pageweaver.Analytics;

/// <summary>
/// The local usage log: one JSON file in the data folder that keeps, per book and per page, the page visits, touches
/// and answers the analytics events report, so a teacher can copy it off the device. Only the log's books and pages
/// stay in memory, with the entries not yet in the file; the file is read a token at a time, whatever its size. Each
/// page-visit or touch entry saves, and the file is rewritten atomically, so it always holds an old or a new whole
/// document; a log that has reached <see cref="RollSize"/> is rolled to a dated file beside it and a new one starts.
/// Saves go through a writer: inline by default, or off the frame thread once a host asks for the background writer.
/// </summary>
public sealed class DataCollection : Component
{
    /// <summary>The name of the scene object that holds the log in each scene.</summary>
    public const string ObjectName = "DataCollection";

    /// <summary>What is appended to the data folder's path to name the log file.</summary>
    public const string FileName = "/JSONData.json";

    /// <summary>The exact content of a new log file.</summary>
    public const string NewFileContent = "{\"tabletID\": {} }";

    /// <summary>
    /// The size at which the log is rolled (1 MiB, several days of a busy classroom tablet): a log that has reached it is
    /// renamed beside the new one with the date it was rolled, such as "JSONData-20260105-090000.json", so that no save
    /// rewrites much more than this.
    /// </summary>
    public const long RollSize = 1024 * 1024;

    /// <summary>The page key under which shelf events, which carry no page number, are recorded.</summary>
    public const string ShelfSectionID = "shelf";

    /// <summary>The page array of page visits.</summary>
    internal const string SectionArray = "IN_APP_SECTION";

    /// <summary>The page array of touches.</summary>
    internal const string TouchArray = "IN_APP_TOUCH";

    /// <summary>The page array of answers.</summary>
    internal const string ResponseArray = "IN_APP_RESPONSE";

    // How long a scene change and the app's end wait for the writer before they go on without it.
    private static readonly TimeSpan WriterWait = TimeSpan.FromSeconds(2);

    private static string? path;
    private static UsageLogOutline? outline;
    private static string? appID;
    private static string? secID;
    private static bool closedReported;
    private static UsageLogWriter writer = new();
    private static DataCollection? listening;

    /// <summary>Start-up: opens or creates the log, reads its size, and records every analytics event sent from now on.</summary>
    protected override void Awake()
    {
        LoadLocalJSON();
        CheckSize();

        // One log per process: the newest collection listens, so two scenes' collections never record an event twice.
        // It goes on listening after its scene has gone, since the visit a closing scene reports comes after that,
        // until the next scene's collection takes over or the app's state is reset.
        if (listening is not null)
        {
            AnalyticsHelper.EventSent -= listening.RecordEvent;
        }

        AnalyticsHelper.EventSent += RecordEvent;
        listening = this;
    }


    /// <summary>
    /// Sets the log's path in this world's data folder, creates the file when missing, and reads its books and pages.
    /// A file that is not a usage log is kept aside under a dated name with a warning, and a new log starts.
    /// </summary>
    public void LoadLocalJSON()
    {
        // Answers, and entries whose save failed, wait in memory for the next save; a scene change re-reads the file,
        // so they are written first and the writer is waited for, and while the file cannot take them (or the writer
        // has not finished) the log open in memory goes on.
        var folder = World.Paths.DataFolder;
        if (outline is not null)
        {
            if (!writer.AllWritten)
            {
                writer.Save();
            }

            var finished = writer.Flush(WriterWait);
            if (!finished && path == folder + FileName)
            {
                Log.Warning("The usage log {0} is still being written; the log in memory goes on without reading it again.", path);
                return;
            }

            if (!writer.AllWritten && path == folder + FileName)
            {
                return;
            }
        }

        path = folder + FileName;
        outline = null;
        try
        {
            IOHelper.CreateDirectoryIfNotPresent(folder);
            var clock = World.Clock;

            // A link out of the data folder would have the log read from elsewhere; it is kept aside and a new log starts.
            if (DataFolderEntry.KeepInside(folder, path, () => clock.LocalNow) is { } kept)
            {
                Log.Warning("The usage log {0} {1}, and a new log starts.", path, kept);
            }

            // A folder in the file's place makes the new file fail, which is reported; a FIFO, device or socket is never
            // opened (a FIFO would wait for ever) and is kept aside like damage.
            var kind = RegularFile.KindOf(path);
            if (kind is FileKind.Missing or FileKind.Folder)
            {
                AddFile();
            }

            UsageLogOutline? read = null;
            var problem = kind is FileKind.Missing or FileKind.Regular ? ReadOutline(path, out read) : $"It is {RegularFile.Describe(kind)}, not a file.";
            if (problem is not null)
            {
                // The new log starts with whatever this session has written to the old one, so nothing of it is lost.
                var aside = AtomicFile.SetAside(path, clock.LocalNow);
                Log.Warning("The usage log {0} is not readable: {1} It was kept aside as {2} and a new log starts.", path, problem, aside);
                writer.StartAgain(path);
                ReadOutline(path, out read);
            }

            writer.Open(path, null, () => clock.LocalNow);
            outline = read;
            closedReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outline = null;
            Log.Error("The usage log {0} could not be opened: {1} Nothing is recorded in it until it opens.", path, e.Message);
        }
    }

    /// <summary>Reads the books and pages of the log file, a token at a time; answers what is wrong with it, or null.</summary>
    private static string? ReadOutline(string logPath, out UsageLogOutline? read)
    {
        using var file = RegularFile.OpenRead(logPath);
        return UsageLogOutline.Read(file, out read);
    }

    /// <summary>Creates the log file, or empties one, with the content of a new log.</summary>
    /// <exception cref="IOException">The file could not be written; any earlier content is untouched.</exception>
    public void AddFile() => writer.WriteNow(path ?? World.Paths.DataFolder + FileName, NewFileContent);

    /// <summary>The log file's size in bytes; 0 when no log has been opened or the file is not there.</summary>
    public static long CheckSize()
    {
        var file = path is null ? null : new FileInfo(path);
        return file is { Exists: true } ? file.Length : 0;
    }

    /// <summary>The log file's full path, or null before a log has been opened.</summary>
    public static string? GetPath() => path;

    /// <summary>Selects the book entries go under, adding its object when new; an existing book keeps its contents. Nothing is saved.</summary>
    public void AddNewBook(string name)
    {
        appID = name;
        if (OpenOutline() is { } books && books.Add(name, null))
        {
            writer.Record(new UsageLogChange(name, null, null, null));
        }
    }

    /// <summary>
    /// Selects the page entries go under and adds its object under book <paramref name="appID"/> (creating the book
    /// too) when new; the selected book is not changed. Nothing is saved.
    /// </summary>
    public void AddNewSection(string appID, string sectionID)
    {
        secID = sectionID;
        if (OpenOutline() is { } books && books.Add(appID, sectionID))
        {
            writer.Record(new UsageLogChange(appID, sectionID, null, null));
        }
    }

    /// <summary>
    /// Appends a page visit (its entry time and time spent, as given, and when known the entry time in UTC, as
    /// "inTimeUtc") under the selected book and page, then saves.
    /// </summary>
    public static void AddInSectionData(string inTime, string timeSpent, string? inTimeUtc = null)
    {
        var entry = new JsonObject { ["inTime"] = inTime, ["timeSpent"] = timeSpent };
        if (inTimeUtc is not null)
        {
            entry["inTimeUtc"] = inTimeUtc;
        }

        Log.Info("tablet: " + appID + secID);
        if (Append(SectionArray, entry))
        {
            writer.Save();
        }
    }

    /// <summary>Appends a touch (its time and label, as given, and when known its time in UTC, as "timeUtc") under the selected book and page, then saves.</summary>
    public static void AddInTouchData(string label, string time, string? timeUtc = null)
    {
        var entry = new JsonObject { ["time"] = time, ["label"] = label };
        if (timeUtc is not null)
        {
            entry["timeUtc"] = timeUtc;
        }

        if (Append(TouchArray, entry))
        {
            writer.Save();
        }
    }

    /// <summary>Appends an answer under the selected book and page, in memory only: it reaches the file with the next save.</summary>
    public static void AddInResponseData(string selection, string answer, List<string> foilList, string timeElapsed)
    {
        var foil = new JsonArray();
        foreach (var item in foilList)
        {
            foil.Add((JsonNode?)JsonValue.Create(item));
        }

        Append(ResponseArray, new JsonObject { ["selection"] = selection, ["answer"] = answer, ["timeTaken"] = timeElapsed, ["foil"] = foil });
    }

    /// <summary>
    /// Writes <paramref name="node"/> as compact JSON over the whole log file, atomically, after any save in flight; a
    /// failure is logged and the old file kept. The log's own entries are saved by the operations that add them.
    /// </summary>
    public static void SaveLocalJSON(JsonNode node)
    {
        if (path is null)
        {
            Log.Warning("The usage log has not been opened; nothing was written.");
            return;
        }

        try
        {
            writer.WriteNow(path, JsonTree.WriteCompact(node));
        }
        catch (IOException e)
        {
            Log.Error("The usage log {0} could not be written: {1} Its entries stay in memory for the next save.", path, e.Message);
        }
    }

    /// <summary>Sends the log's saves to a background writer from now on, so the frame never waits for the disk; the desktop app and the bench use it.</summary>
    public static void UseBackgroundWriter() => writer.UseBackground(true);

    /// <summary>
    /// Waits until the saves asked for so far are in the file (the scene change and the app's end call it); answers
    /// false, after a warning, when the writer has not finished within 2 seconds. Later saves are written as before.
    /// </summary>
    public static bool Flush()
    {
        if (writer.Flush(WriterWait))
        {
            return true;
        }

        Log.Warning("The usage log {0} could not be finished within {1} seconds; its newest entries may be missing from the file.", path, WriterWait.TotalSeconds);
        return false;
    }

    /// <summary>Puts <paramref name="logWriter"/> in the place of the writer saves go through, for tests that hold a write in flight.</summary>
    internal static void UseWriter(UsageLogWriter logWriter) => writer = logWriter;

    /// <summary>
    /// Saves what has not been saved yet (answers, which wait for the next save, and entries whose save failed), waits
    /// for the writer and writes later saves inline, as the app ends (the window closed, the script quit), then removes
    /// the copy of the session's entries beside the log; answers whether the flush finished.
    /// </summary>
    public static bool FinishWriting()
    {
        if (outline is not null && !writer.AllWritten)
        {
            writer.Save();
        }

        var finished = Flush();
        writer.UseBackground(false);

        // A write still in flight after the flush's bound needs the copy: it is removed only once everything is written.
        if (finished)
        {
            writer.EndSession();
        }

        return finished;
    }

    /// <summary>Forgets the log in memory, the selected book and page, and stops listening to events, as at app start; for tests.</summary>
    public static void Reset()
    {
        FinishWriting();
        writer = new UsageLogWriter();
        if (listening is not null)
        {
            AnalyticsHelper.EventSent -= listening.RecordEvent;
            listening = null;
        }

        path = null;
        outline = null;
        appID = null;
        secID = null;
        closedReported = false;
    }

    /// <summary>Records one analytics event sent as a usage log entry.</summary>
    internal void RecordEvent(AnalyticsEvent sent) => UsageLogEvents.Record(this, sent);

    /// <summary>The books and pages of the open log, or null (said once) when no log is open.</summary>
    private static UsageLogOutline? OpenOutline()
    {
        if (outline is not null)
        {
            return outline;
        }

        if (!closedReported)
        {
            Log.Warning("The usage log is not open; its entries are not recorded.");
            closedReported = true;
        }

        return null;
    }

    private static bool Append(string arrayName, JsonObject entry)
    {
        if (OpenOutline() is not { } books)
        {
            return false;
        }

        if (appID is null || secID is null)
        {
            Log.Warning("The usage log has no book or page selected; the {0} entry is not recorded.", arrayName);
            return false;
        }

        books.Add(appID, secID);
        writer.Record(new UsageLogChange(appID, secID, arrayName, entry));
        return true;
    }
}
