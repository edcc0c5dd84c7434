/*
 * Puts the preference store, the usage log, the analytics database and the log file on a small
 * mounted disk and takes them through one cycle: write good data, make the disk refuse writes,
 * write again, compare with the good data, let the disk recover and write once more. Start must
 * come first in each test, as it mounts the disk, clears the static reader state and starts a
 * HeadlessHost whose folders lie there. The host's LogSink shows which failures were reported.
 * What Start creates is kept in two fields for Dispose to tear down.
 */
using Microsoft.Data.Sqlite;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// The data folder on a disk that fills up or turns read-only: a write of the preference store, the usage log or the
/// analytics store that cannot be made fails with a message, leaves the last good file as it was, and the app goes on;
/// once the disk takes writes again the next write keeps what was held back.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    /// <summary>
    /// Both fields stay null when the mount is skipped, which is why Dispose checks them.
    /// </summary>
    private SmallDisk? disk;
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes before the disk that holds its folders, since a file system with open
        // files cannot normally be unmounted.
        host?.Dispose();
        ReaderState.ResetAll();
        disk?.Dispose();
    }

    /// <summary>Mounts the small disk (or skips the test where that is not permitted) and starts the app with its data folder there.</summary>
    private (SmallDisk Disk, HeadlessHost Host) Start()
    {
        // The disk is stored in its field before the host is built, so Dispose still releases it
        // if a later step throws.
        disk = SmallDisk.MountOrSkip();
        ReaderState.ResetAll();
        host = new HeadlessHost(paths: new EnginePaths(disk.Folder, disk.Folder, disk.Folder));
        return (disk, host);
    }

    /// <summary>
    /// A failed save loses nothing in memory: each Set call tries to write the file and warns when
    /// it cannot, and the next call that succeeds writes the held-back values along with its own.
    /// </summary>
    [SkippableFact]
    public void A_preference_saved_on_a_full_disk_keeps_the_last_good_file_and_is_saved_with_the_next_one()
    {
        var (disk, host) = Start();
        var preferences = host.World.Preferences;
        preferences.SetInt("reader_language", 1);
        var good = File.ReadAllText(preferences.FilePath);

        disk.Fill();
        preferences.SetInt("reader_language", 0);
        preferences.SetString("teacher_note", new string('x', 20_000));

        Assert.Equal(good, File.ReadAllText(preferences.FilePath));
        // The default passed is 1, so a result of 0 can only be the value set while the disk was
        // full.
        Assert.Equal(0, preferences.GetInt("reader_language", 1));
        // Two Set calls on the full disk give two warnings, one for each attempted save.
        Assert.Equal(2, host.LogSink.At(LogLevel.Warning).Count(m => m.StartsWith($"Could not save the preferences to {preferences.FilePath} (", StringComparison.Ordinal)));
        AssertNothingLeftBehind(disk);

        disk.Free();
        preferences.SetFloat("speed", 1.5f);
        // A second store over the same file reads what reached the disk, where the first one would
        // answer from memory.
        var saved = new Pageweaver.Platform.Storage.PreferenceStore(preferences.FilePath, () => DateTime.Now);
        Assert.Equal((0, 1.5f, 20_000), (saved.GetInt("reader_language", 1), saved.GetFloat("speed"), saved.GetString("teacher_note").Length));
        Assert.Empty(host.LogSink.At(LogLevel.Error));
    }

    [SkippableFact]
    public void A_usage_log_entry_on_a_full_disk_keeps_the_last_good_log_and_is_written_with_the_next_save()
    {
        var (disk, host) = Start();
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        var log = new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>();
        // Touches are filed under the current book and section, as the path tabletID, 3, 1,
        // IN_APP_TOUCH read back below shows, so both are added first.
        log.AddNewBook("3");
        log.AddNewSection("3", "1");
        DataCollection.AddInTouchData("Text_cat", "1/5/2026 9:00:01");
        var path = DataCollection.GetPath()!;
        var good = File.ReadAllText(path);

        disk.Fill();
        // The 8,000-character label makes the log need clearly more room than the last good file
        // took.
        DataCollection.AddInTouchData(new string('d', 8_000), "1/5/2026 9:00:02");

        Assert.Equal(good, File.ReadAllText(path));
        var error = Assert.Single(host.LogSink.At(LogLevel.Error));
        Assert.StartsWith($"The usage log {path} could not be written: ", error);
        Assert.EndsWith(" Its entries stay in memory for the next save.", error);
        AssertNothingLeftBehind(disk);

        disk.Free();
        DataCollection.AddInTouchData("Text_sun", "1/5/2026 9:00:03");
        // Labels over ten characters are shortened to "long" to keep the comparison readable. The
        // expected order shows that the held-back entry is written in its place between the two
        // others, not after them.
        var labels = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement
            .GetProperty("tabletID").GetProperty("3").GetProperty("1").GetProperty("IN_APP_TOUCH")
            .EnumerateArray().Select(e => e.GetProperty("label").GetString()!.Length > 10 ? "long" : e.GetProperty("label").GetString()).ToList();
        Assert.Equal(["Text_cat", "long", "Text_sun"], labels);
    }

    [SkippableFact]
    public void An_event_stored_on_a_full_disk_is_reported_lost_and_the_database_keeps_every_earlier_event_and_stores_the_next()
    {
        var (disk, host) = Start();
        using var store = new SqliteAnalyticsClient(disk.Folder, () => new DateTime(2026, 1, 5, 9, 0, 0));
        for (int i = 0; i < 20; i++)
        {
            store.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "before" + i)]);
        }

        // Flushing before the disk fills puts the first twenty events in the database, so a later
        // loss cannot be one of theirs.
        Assert.True(store.Flush());
        disk.Fill();
        // Twenty labels of over 4,000 characters need more than 80,000 bytes. Some may still find
        // room, so the test asks for at least one loss and does not fix the number.
        for (int i = 0; i < 20; i++)
        {
            store.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "full" + i + new string('f', 4_000))]);
        }

        // Flush succeeds although events failed: a lost event is reported in the log and is not
        // held for another try, unlike a usage log entry.
        Assert.True(store.Flush());

        var lost = host.LogSink.At(LogLevel.Error).Where(m => m.StartsWith("The analytics event IN_APP_TOUCH could not be stored: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lost);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("kept aside", StringComparison.Ordinal));

        disk.Free();
        store.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "after")]);
        // Closes the store before StoredLabels opens the same database; the using declaration
        // disposes it a second time at the end of the test.
        store.Dispose();

        var labels = StoredLabels(store.DatabasePath);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "before" + i), labels.Take(20));
        Assert.Equal("after", labels[^1]);
        // Every event must be either stored or reported: with 15 errors, exactly 5 "full" labels
        // must be in the database.
        Assert.Equal(20 - lost.Count, labels.Count(l => l.StartsWith("full", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The stores differ in what survives: the usage log holds its entry in memory and writes it
    /// later, while the analytics event is lost and only reported.
    /// </summary>
    [SkippableFact]
    public void On_a_read_only_disk_every_store_keeps_its_last_good_file_and_the_app_goes_on()
    {
        var (disk, host) = Start();
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        host.World.Preferences.SetInt("reader_language", 1);
        var log = new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>();
        log.AddNewBook("3");
        log.AddNewSection("3", "1");
        DataCollection.AddInTouchData("Text_cat", "1/5/2026 9:00:01");
        string database;
        using (var first = new SqliteAnalyticsClient(disk.Folder, () => new DateTime(2026, 1, 5, 9, 0, 0)))
        {
            first.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "before")]);
            database = first.DatabasePath;
        }

        // Keeps the bytes of every file directly in the folder. The same names and contents are
        // expected after the failed writes, which also rules out a leftover temporary or journal
        // file.
        var files = Directory.EnumerateFiles(disk.Folder).ToDictionary(f => f, File.ReadAllBytes);

        // A file system with a file open for writing cannot turn read-only, so the database is opened again on it.
        disk.SetReadOnly(true);
        host.World.Preferences.SetInt("reader_language", 0);
        DataCollection.AddInTouchData("Text_sun", "1/5/2026 9:00:02");
        using (var readOnly = new SqliteAnalyticsClient(disk.Folder, () => new DateTime(2026, 1, 5, 9, 0, 1)))
        {
            readOnly.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "read-only")]);
        }

        // Moves the app on after the failed writes; an exception here would fail the test.
        host.Step(3);

        Assert.Equal(files.Keys.Order(), Directory.EnumerateFiles(disk.Folder).Order());
        Assert.All(files, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
        Assert.Single(host.LogSink.At(LogLevel.Warning), m => m.StartsWith("Could not save the preferences to ", StringComparison.Ordinal));
        Assert.Contains(host.LogSink.At(LogLevel.Error), m => m.StartsWith("The usage log ", StringComparison.Ordinal) && m.Contains(" could not be written: ", StringComparison.Ordinal));
        Assert.Contains(host.LogSink.At(LogLevel.Error), m => m.StartsWith("The analytics event IN_APP_TOUCH could not be stored: ", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("kept aside", StringComparison.Ordinal));

        disk.SetReadOnly(false);
        DataCollection.AddInTouchData("Text_moon", "1/5/2026 9:00:03");
        using (var again = new SqliteAnalyticsClient(disk.Folder, () => new DateTime(2026, 1, 5, 9, 0, 2)))
        {
            again.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "after")]);
        }

        // Text_sun was recorded while the disk was read-only, so it can be in the file only
        // because saving Text_moon wrote the earlier entry too.
        Assert.Contains("Text_sun", File.ReadAllText(DataCollection.GetPath()!), StringComparison.Ordinal);
        // The exact list shows that the "read-only" event was not stored later and that the
        // database takes new events again.
        Assert.Equal(["before", "after"], StoredLabels(database));
    }

    /// <summary>
    /// Uses a FileLogSink directly. Neither its writes nor its Dispose may throw on the full disk,
    /// as a logger that failed would take down the code that reports a failure.
    /// </summary>
    [SkippableFact]
    public void The_log_file_on_a_full_disk_drops_what_finds_no_room_and_closes_without_a_failure()
    {
        var (disk, _) = Start();
        var path = Path.Combine(disk.Folder, FileLogSink.FileName);
        var sink = new FileLogSink(path, () => new DateTime(2026, 1, 5, 9, 0, 0));
        sink.Write(LogLevel.Information, "before the disk filled", null);

        disk.Fill();
        sink.Write(LogLevel.Error, "short", null);
        sink.Write(LogLevel.Error, new string('x', 10_000), new IOException("No space left on device"));
        sink.Dispose();

        // Only the start is compared, because the short line may or may not have fitted in the
        // space left.
        Assert.StartsWith("2026-01-05 09:00:00.000 Information before the disk filled\n", File.ReadAllText(path));
        disk.Free();
        using var reopened = new FileLogSink(path, () => new DateTime(2026, 1, 5, 9, 0, 1));
        reopened.Write(LogLevel.Information, "room again", null);
        Assert.EndsWith("Information room again\n", File.ReadAllText(path));
    }

    /// <summary>
    /// A save that fails must not leave a temporary file, which would take up room on a disk that
    /// has none.
    /// </summary>
    private static void AssertNothingLeftBehind(SmallDisk disk) =>
        Assert.DoesNotContain(Directory.EnumerateFiles(disk.Folder), f => Path.GetFileName(f).Contains(".tmp", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Reads the labels through a connection of its own, after checking that the database is sound.
    /// Pooling is off so that closing the connection releases the file; a pooled one would keep it
    /// open on a disk that is about to be unmounted or changed.
    /// </summary>
    private static List<string> StoredLabels(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            // SQLite answers this with the single value "ok" when it finds no damage.
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        using var read = connection.CreateCommand();
        // Ordering by seq lets the callers rely on position, as with the first twenty labels and
        // the last one.
        read.CommandText = "SELECT params FROM events ORDER BY seq";
        using var reader = read.ExecuteReader();
        var labels = new List<string>();
        while (reader.Read())
        {
            using var parameters = System.Text.Json.JsonDocument.Parse(reader.GetString(0));
            // The params column holds a JSON array, and these tests log one parameter per event,
            // so element 0 is the LABEL.
            labels.Add(parameters.RootElement[0].GetProperty("value").GetString()!);
        }

        return labels;
    }
}
