/*
 * Damages one of the app's files before a headless run, then checks the exit code, the output, the
 * log and what was stored. Damage spoils a file in the data folder, which the app has not yet
 * used; DamageCatalogue spoils the book catalogue in a private copy of the streaming assets and
 * hands the kinds it does not build itself to Damage. A case therefore has to damage first and run
 * second. StoredTouches reads the analytics database afterwards to show that the session's events
 * were kept.
 */
using Microsoft.Data.Sqlite;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The app's data files damaged before it starts: each of the preference store, the analytics database and the log
/// file unreadable, truncated, or a folder in the file's place. The app starts, reads the book, stores the child's
/// events and ends normally; it names the damage in its log, and nothing reaches it as an unhandled failure.
/// </summary>
public sealed class DamagedDataFileTests : IDisposable
{
    private readonly DesktopProcess app = new();

    /// <summary>
    /// Pairs three files with four kinds of damage, which makes twelve cases. The damage names must
    /// match the labels in Damage, where an unknown name falls through to the empty file.
    /// </summary>
    public static TheoryData<string, string> Damages()
    {
        var damages = new TheoryData<string, string>();
        foreach (var file in new[] { "preferences.json", "analytics.db", "pageweaver.log" })
        {
            foreach (var damage in new[] { "folder", "garbage", "truncated", "empty" })
            {
                damages.Add(file, damage);
            }
        }

        return damages;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_data_file_never_stops_the_app_nor_the_events_of_the_session(string file, string damage)
    {
        // The app has not run yet, so its data folder has to be made before a damaged file can be
        // put there.
        Directory.CreateDirectory(app.DataDir);
        var path = Path.Combine(app.DataDir, file);
        Damage(path, damage);
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\nquit\n");

        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Three spaces and "at" begin a line of a .NET stack trace, so their absence shows that no
        // exception was printed in full.
        Assert.DoesNotContain("   at ", result.Output + result.Error, StringComparison.Ordinal);
        // The script turns the page twice, and each turn should leave a touch event, hence at
        // least two.
        Assert.True(StoredTouches() >= 2, "The session's page turns are stored. " + result);
        // A zero-byte file is a valid empty database to SQLite, so that case leaves nothing to set
        // aside. The name filter below skips the -wal and -shm files SQLite may keep beside a
        // database, which would otherwise pass for the copy kept aside.
        if (file == "analytics.db" && damage != "empty")
        {
            // The damaged database is kept aside for the researchers, under a dated name beside the fresh one.
            Assert.Contains(Directory.EnumerateFileSystemEntries(app.DataDir), e => Path.GetFileName(e).StartsWith("analytics", StringComparison.Ordinal) && Path.GetFileName(e) != "analytics.db" && !e.EndsWith("-wal", StringComparison.Ordinal) && !e.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Contains("it was kept aside as", result.Output + result.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_folder_in_the_log_files_place_is_kept_aside_and_the_run_is_logged_in_a_fresh_file()
    {
        var log = Path.Combine(app.DataDir, "pageweaver.log");
        // The inner folder serves as a marker: finding it later under another name proves that the
        // old folder was moved with its contents, not deleted.
        Directory.CreateDirectory(Path.Combine(log, "inside"));
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\nquit\n");

        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(Directory.EnumerateDirectories(app.DataDir, "pageweaver.log*"), d => Directory.Exists(Path.Combine(d, "inside")));
        // Reading the path as a file succeeds only if a fresh log has replaced the folder there.
        Assert.Contains("Book asset bundle is not loaded, attempting to load it...", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("was a folder; it was kept aside as", File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>
    /// The shelf's catalogue damaged in the streaming-assets folder: the app starts on the shelf, says what is wrong once
    /// (also when the child comes back to the shelf, which reads the catalogue again), shows what is left, opens a
    /// remaining book from its cover and ends normally.
    /// </summary>
    [Theory]
    [InlineData("folder", "The book catalogue cannot be read: \"catalogue.json\" in the streaming-assets folder is a folder, not a file. The shelf stays empty.", false)]
    [InlineData("missing", "The book catalogue cannot be read: there is no file \"catalogue.json\" in the streaming-assets folder. The shelf stays empty.", false)]
    [InlineData("garbage", "The book catalogue \"catalogue.json\" is broken: it is not valid JSON: ", false)]
    [InlineData("empty", "The book catalogue \"catalogue.json\" is broken: it is not valid JSON: ", false)]
    [InlineData("truncated", "The shelf shows the 2 books read before the break.", true)]
    [InlineData("path", "The book catalogue \"catalogue.json\": book 0 names the asset bundle \"../AssetBundles/differentplaces\", which is not one plain file name in the AssetBundles folder; the shelf leaves it out.", true)]
    [InlineData("duplicate", "The book catalogue \"catalogue.json\": book 4 repeats book 0 (the same asset bundle and story documents); the shelf leaves it out.", true)]
    [InlineData("huge", "The book catalogue \"catalogue.json\" lists more than 5000 books; the shelf takes the first 5000.", true)]
    public void A_damaged_catalogue_is_reported_once_and_the_shelf_goes_on_with_what_is_left(string damage, string message, bool bookLeft)
    {
        var streaming = app.PathOf("StreamingAssets");
        // The damage goes into a copy, because the folder beside the test binaries is also the
        // source for other tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), streaming);
        DamageCatalogue(Path.Combine(streaming, "catalogue.json"), damage);
        var script = app.PathOf("script.txt");
        // Opens the first cover, returns to the shelf with escape and opens it again, so the
        // catalogue is read twice. With an empty shelf the taps have no book to open, and the run
        // must still end normally.
        File.WriteAllText(script, "wait 0.5\ntap CoverSlot0\nwait 5\nkey escape\nwait 1\ntap CoverSlot0\nwait 1\nquit\n");

        var result = app.RunHeadless("--streaming-assets", streaming, "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("   at ", result.Output + result.Error, StringComparison.Ordinal);
        var log = app.LogText();
        // One line, although the shelf is shown twice: the second reading of the catalogue must
        // not repeat the message.
        Assert.Equal(1, log.Split('\n').Count(line => line.Contains(message, StringComparison.Ordinal)));
        // Both taps on the cover load a book when one is left, which gives two lines; otherwise
        // there are none.
        Assert.Equal(bookLeft ? 2 : 0, log.Split('\n').Count(line => line.Contains("Loading book: ", StringComparison.Ordinal)));
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Expects an intact catalogue at the path, since the books are parsed from it before anything
    /// is overwritten. Each one is kept as raw JSON text, so the new catalogues can be pieced
    /// together, broken ones included.
    /// </summary>
    private static void DamageCatalogue(string path, string damage)
    {
        var text = File.ReadAllText(path);
        using var document = System.Text.Json.JsonDocument.Parse(text);
        var books = document.RootElement.EnumerateArray().Select(b => b.GetRawText()).ToList();
        switch (damage)
        {
            case "folder":
                // The file has to go first, because a directory cannot be created under the name
                // of an existing file.
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "missing":
                File.Delete(path);
                break;
            case "truncated":
                // Two whole books and half of the third, with no closing bracket: this is where
                // the 2 books in the expected message come from.
                File.WriteAllText(path, "[" + books[0] + "," + books[1] + "," + books[2][..(books[2].Length / 2)]);
                break;
            case "path":
                // The text must match the catalogue exactly, including the space after the colon;
                // otherwise Replace changes nothing and the catalogue stays intact.
                File.WriteAllText(path, text.Replace("\"BookAssetBundleName\": \"differentplaces\"", "\"BookAssetBundleName\": \"../AssetBundles/differentplaces\"", StringComparison.Ordinal));
                break;
            case "duplicate":
                File.WriteAllText(path, "[" + string.Join(",", books.Append(books[0])) + "]");
                // The first book is added again at the end; after four books, numbered 0 to 3, the
                // copy is book 4, as the expected message says.
                break;
            case "huge":
                // Each round through the books gets its own prefix: with four books, i = 0 to 3
                // gives copy0_ and i = 4 to 7 gives copy1_. The entries therefore differ from one
                // another, and the limit of 5000 is met by distinct books and not by repeats.
                var many = Enumerable.Range(0, 20_000).Select(i => books[i % books.Count].Replace("\"BookFileName\": \"", $"\"BookFileName\": \"copy{i / books.Count}_", StringComparison.Ordinal));
                File.WriteAllText(path, "[" + string.Join(",", books.Concat(many)) + "]");
                break;
            default:
                // Garbage and empty overwrite the existing file in the same way as for the data
                // files.
                Damage(path, damage);
                break;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Only files are listed, so a folder without files is not copied. The parent folder is
        // created for each file, which does nothing when it already exists.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }


    /// <summary>
    /// Puts the damage at the path, whose parent folder must exist. The folder case also needs the
    /// name to be free, while the other cases replace a file already there.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "garbage":
                // The formula gives the same bytes in each run, starting 0, 138, 25, so a failing
                // case can be repeated.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) % 251))]);
                break;
            case "truncated":
                // A database is cut after the 16 bytes that open a SQLite file, so it looks
                // genuine but has no pages; the other files get a JSON object that stops before
                // its value.
                File.WriteAllText(path, Path.GetExtension(path) == ".db" ? "SQLite format 3\0" : "{\"key\": ");
                break;
            default:
                File.WriteAllBytes(path, []);
                break;
        }
    }

    /// <summary>
    /// Reads the database under its usual name after the run, so when the damaged one was set aside
    /// this counts the fresh one. Without pooling the file is closed on return, before the data
    /// folder is disposed.
    /// </summary>
    private long StoredTouches()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(app.DataDir, "analytics.db"), Pooling = false }.ToString());
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM events WHERE event = 'IN_APP_TOUCH'";
        return (long)count.ExecuteScalar()!;
    }
}
