/*
 * Checks UsageLogWriter against real files in a temporary folder by comparing the log's whole text
 * after a sequence of calls. Record only adds a change in memory; Save asks for the recorded
 * changes to be written, in the background after UseBackground(true) and inline otherwise.
 * Background tests pause a write through HeldFileWrites: Hold before Save, WaitUntilEntered until
 * the write has begun, Release to let it go on, then Flush before the file is read. Errors and
 * warnings are read back from a memory sink added to the shared Log.
 */
using System.Text.Json.Nodes;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogWriterTests : IDisposable
{
    /// <summary>
    /// Starting content handed to Open, which puts no file on disk itself. Its uneven spacing does
    /// not survive a save, since saved logs are compared with the compact text of Touches.
    /// </summary>
    private const string NewLog = "{\"tabletID\": {} }";

    private readonly TempFolder folder = new();
    private readonly HeldFileWrites held = new();
    private readonly MemoryLogSink log = new();

    public UsageLogWriterTests() => Log.AddSink(log);

    private string LogPath => folder.File("JSONData.json");

    public void Dispose()
    {
        held.Dispose();
        // The sinks belong to the static Log, so one left behind would go on collecting messages
        // from later tests.
        Log.RemoveSink(log);
        folder.Dispose();
    }

    private static UsageLogChange Touch(string time) =>
        new("5", "2", "IN_APP_TOUCH", new JsonObject { ["time"] = time, ["label"] = "Text_cat" });

    /// <summary>
    /// Builds the exact file text for touches made by Touch: Touches("t1", "t2") nests two entries
    /// in one array under "5", then "2". The comparison is on text, so ids, key order and label
    /// must stay in step with Touch.
    /// </summary>
    private static string Touches(params string[] times) =>
        "{\"tabletID\":{\"5\":{\"2\":{\"IN_APP_TOUCH\":["
        + string.Join(",", times.Select(t => $"{{\"time\":\"{t}\",\"label\":\"Text_cat\"}}"))
        + "]}}}}";

    /// <summary>
    /// A null writeFile leaves the writer to its own way of writing; held.Write lets a test pause
    /// it. The caller switches the background off again when it is done.
    /// </summary>
    private UsageLogWriter OpenInBackground(Action<string, Action<Stream>>? writeFile = null)
    {
        var writer = new UsageLogWriter(writeFile);
        writer.Open(LogPath, NewLog);
        writer.UseBackground(true);
        return writer;
    }

    [Fact]
    public void Saves_asked_for_while_a_write_is_in_flight_become_one_write_of_the_newest_saved_document()
    {
        var writer = OpenInBackground(held.Write);
        held.Hold();
        writer.Record(Touch("t1"));
        writer.Save();
        held.WaitUntilEntered();

        writer.Record(Touch("t2"));
        writer.Save();
        writer.Record(Touch("t3"));
        writer.Save();

        // An answer is kept in memory only: no save has asked for it yet.
        writer.Record(new UsageLogChange("5", "2", "IN_APP_RESPONSE", new JsonObject { ["selection"] = "hat" }));
        held.Release();

        Assert.True(writer.Flush(HeldFileWrites.Guard));
        // Three saves give two writes: t1 was already in flight, and the saves for t2 and t3
        // merged into the one that followed.
        Assert.Equal([Touches("t1"), Touches("t1", "t2", "t3")], held.Texts);
        Assert.Equal(Touches("t1", "t2", "t3"), File.ReadAllText(LogPath));
        // Flush answered true although the answer is unwritten, because it waits only for what a
        // Save asked for; AllWritten also counts changes recorded since.
        Assert.False(writer.AllWritten);
        writer.UseBackground(false);
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_file_and_the_next_save_that_succeeds_carries_the_held_back_entries()
    {
        var writer = OpenInBackground();
        writer.Record(Touch("t1"));
        writer.Save();
        Assert.True(writer.Flush(HeldFileWrites.Guard));
        Assert.True(writer.AllWritten);

        using (new BlockedFile(LogPath))
        {
            writer.Record(Touch("t2"));
            writer.Save();
            // True here means that the write has ended, not that it succeeded. The failure shows
            // in AllWritten and in the error log.
            Assert.True(writer.Flush(HeldFileWrites.Guard));
        }

        Assert.Equal(Touches("t1"), File.ReadAllText(LogPath));
        Assert.False(writer.AllWritten);
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith($"The usage log {LogPath} could not be written: ", error);
        Assert.DoesNotContain(".tmp", error);
        // The failed write must leave no temporary file beside the log.
        Assert.Equal(["JSONData.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName));

        writer.Record(Touch("t3"));
        writer.Save();
        Assert.True(writer.Flush(HeldFileWrites.Guard));

        Assert.Equal(Touches("t1", "t2", "t3"), File.ReadAllText(LogPath));
        Assert.True(writer.AllWritten);
        // Still the one error from the blocked write: the later save added none.
        Assert.Single(log.At(LogLevel.Error));
        writer.UseBackground(false);
    }

    [Fact]
    public void A_flush_gives_up_at_its_bound_while_a_write_is_held_and_the_write_still_finishes()
    {
        var writer = OpenInBackground(held.Write);
        held.Hold();
        writer.Record(Touch("t1"));
        writer.Save();
        held.WaitUntilEntered();

        // A zero bound does not wait at all, so the held write makes Flush answer false at once.
        Assert.False(writer.Flush(TimeSpan.Zero));
        Assert.False(writer.AllWritten);
        Assert.False(File.Exists(LogPath));

        held.Release();
        Assert.True(writer.Flush(HeldFileWrites.Guard));
        Assert.True(writer.AllWritten);
        Assert.Equal(Touches("t1"), File.ReadAllText(LogPath));
        writer.UseBackground(false);
    }

    [Fact]
    public async Task Reopening_during_a_write_in_flight_drops_the_unsaved_changes_and_starts_from_the_text_read_again()
    {
        var writer = OpenInBackground(held.Write);
        held.Hold();
        writer.Record(Touch("t1"));
        writer.Save();
        held.WaitUntilEntered();
        writer.Record(Touch("t2"));

        // Open waits for the write in flight, so it runs on another task; called here directly, it
        // would keep Release from being reached. The time limit on the await turns a hang into a
        // failure.
        var reopening = Task.Run(() => writer.Open(LogPath, Touches("old")));
        held.Release();
        await reopening.WaitAsync(HeldFileWrites.Guard);
        Assert.Equal(Touches("t1"), File.ReadAllText(LogPath));
        Assert.True(writer.AllWritten);

        writer.Record(Touch("t3"));
        writer.Save();
        Assert.True(writer.Flush(HeldFileWrites.Guard));
        // The file held t1, yet the log goes on from the text given to Open, giving old and t3.
        // The unsaved t2 is gone.
        Assert.Equal(Touches("old", "t3"), File.ReadAllText(LogPath));
        writer.UseBackground(false);
    }

    [Fact]
    public void A_log_deleted_between_saves_starts_again_with_the_entries_not_yet_written()
    {
        var writer = new UsageLogWriter();
        writer.Open(LogPath, NewLog);
        writer.Record(Touch("t1"));
        writer.Save();
        File.Delete(LogPath);

        writer.Record(Touch("t2"));
        writer.Save();

        // t1 had left memory once it was written, so only t2 is there to start the new log.
        Assert.Equal(Touches("t2"), File.ReadAllText(LogPath));
        Assert.True(writer.AllWritten);
        Assert.Equal([$"The usage log {LogPath} was gone; a new log starts with the entries not yet written to it."], log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_long_session_is_held_on_disk_and_a_log_replaced_after_it_starts_again_with_every_entry()
    {
        var writer = new UsageLogWriter();
        writer.Open(LogPath, NewLog);
        var times = Enumerable.Range(0, 300).Select(i => "t" + i).ToList();
        foreach (var time in times)
        {
            writer.Record(Touch(time));
            writer.Save();

            // Once in the file an entry leaves memory, however many came before it.
            Assert.Equal(0, writer.Held);
        }

        // Valid JSON, but not what the writer last wrote, so it is moved aside rather than added
        // to.
        const string Replacement = "{\"tabletID\":{\"9\":{}}}";
        File.WriteAllText(LogPath, Replacement);
        writer.Record(Touch("last"));
        writer.Save();

        // Held was 0 after each save, so the 300 earlier entries cannot come from memory; they
        // come back from the session's copy on disk, and "last" makes 301.
        Assert.Equal(Touches([.. times, "last"]), File.ReadAllText(LogPath));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "JSONData.json.damaged-*"));
        Assert.Equal(Replacement, File.ReadAllText(aside));
    }

    [Fact]
    public void A_session_copy_left_by_an_earlier_run_is_not_brought_back_into_a_replaced_log()
    {
        // Planted before Open, so that "earlier" would show up in the rebuilt log if an old copy
        // were taken for this session's.
        File.WriteAllText(LogPath + UsageLogWriter.SessionCopySuffix, Touches("earlier"));
        var writer = new UsageLogWriter();
        writer.Open(LogPath, NewLog);
        writer.Record(Touch("t1"));
        writer.Save();

        File.WriteAllText(LogPath, "not a log at all");
        writer.Record(Touch("t2"));
        writer.Save();

        Assert.Equal(Touches("t1", "t2"), File.ReadAllText(LogPath));
    }

    [Fact]
    public void The_end_of_the_session_leaves_only_the_log_in_the_folder()
    {
        var writer = new UsageLogWriter();
        writer.Open(LogPath, NewLog);
        writer.Record(Touch("t1"));
        writer.Save();
        // Proves that the copy exists first; otherwise the check after EndSession could pass with
        // nothing to remove.
        Assert.True(File.Exists(LogPath + UsageLogWriter.SessionCopySuffix));

        writer.EndSession();

        Assert.Equal(["JSONData.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Equal(Touches("t1"), File.ReadAllText(LogPath));
    }

    [Fact]
    public void Inline_saves_are_written_before_they_return_and_need_no_flush()
    {
        var writer = new UsageLogWriter(held.Write);
        writer.Open(LogPath, NewLog);

        writer.Record(Touch("t1"));
        writer.Save();

        Assert.Equal(Touches("t1"), File.ReadAllText(LogPath));
        Assert.True(writer.AllWritten);
        // Nothing is pending after an inline save, so even a zero bound is enough.
        Assert.True(writer.Flush(TimeSpan.Zero));
    }
}
