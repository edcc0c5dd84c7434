/*
 * Checks the JSON usage log that DataCollection keeps: when an entry reaches the file, the exact
 * text a save leaves, and what happens on damage, blocked writes and scene changes. DataCollection
 * and AnalyticsHelper hold static state, so the constructor resets both before it builds a host,
 * and Dispose resets them again. A typical test starts a collection by adding the component,
 * selects a book and a page, adds entries and compares the whole file with a literal. Touch and
 * section entries save at once, while an answer waits in memory for a later save, a reopening or
 * FinishWriting. The later tests go through AnalyticsHelper, which sends an event to the client
 * and also has the collection record it.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Tests.Analytics;

public sealed class DataCollectionTests : IDisposable
{
    /// <summary>
    /// The spacing matters: a save writes compact JSON, so a file equal to this text has been
    /// created but not saved since.
    /// </summary>
    private const string NewLog = "{\"tabletID\": {} }";

    private readonly HeadlessHost host;
    private readonly InMemoryAnalyticsClient client = new();

    /// <summary>
    /// The resets come first because the static state outlives a test instance, and a collection
    /// left by an earlier test would otherwise still be recording. Both scenes build a collection
    /// of their own, so loading either one acts like a scene change in the app.
    /// </summary>
    public DataCollectionTests()
    {
        AnalyticsHelper.Reset();
        DataCollection.Reset();
        host = new HeadlessHost(new SceneRegistry()
            .Register("shelf", _ => new SceneObject("DataCollection").AddComponent<DataCollection>())
            .Register("book", _ => new SceneObject("DataCollection").AddComponent<DataCollection>()));
        AnalyticsHelper.UseClient(client);
    }

    /// <summary>
    /// Taken from the host on each read, so it points into this test's own data folder.
    /// </summary>
    private string LogPath => Path.Combine(host.World.Paths.DataFolder, "JSONData.json");

    private string LogText => File.ReadAllText(LogPath);

    /// <summary>
    /// The host goes first, so anything the ending world still reports finds the static state in
    /// place; the resets then leave nothing for the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        DataCollection.Reset();
        AnalyticsHelper.Reset();
    }

    /// <summary>
    /// Adding the component is enough to open the log: the file exists as soon as this returns.
    /// </summary>
    private static DataCollection StartCollection() => new SceneObject("DataCollection").AddComponent<DataCollection>();

    /// <summary>Starts a collection and selects book <paramref name="book"/> and its page <paramref name="page"/>.</summary>
    private static DataCollection StartOn(string book, string page)
    {
        // The returned collection is needed only to select again; entries go through static
        // methods and land under the current book and page.
        var log = StartCollection();
        log.AddNewBook(book);
        log.AddNewSection(book, page);
        return log;
    }

    [Fact]
    public void The_first_run_creates_the_log_with_its_exact_content_until_the_first_save()
    {
        Assert.False(File.Exists(LogPath));

        var log = StartCollection();
        // GetPath joins with a forward slash whatever the platform, so it is compared with a
        // joined string and not with LogPath, which Path.Combine may build with another separator.
        Assert.Equal(host.World.Paths.DataFolder + "/JSONData.json", DataCollection.GetPath());
        Assert.Equal(NewLog, LogText);

        log.AddNewBook("5");
        log.AddNewSection("5", "2");
        // Selecting a book and a page changes memory only. The touch below is the first save, and
        // it brings the book and page objects into the file along with the entry.
        Assert.Equal(NewLog, LogText);

        DataCollection.AddInTouchData("Text_cat", "1/5/2026 9:00:01");
        Assert.Equal("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"1/5/2026 9:00:01","label":"Text_cat"}]}}}}""", LogText);
    }

    [Fact]
    public void Adding_a_book_again_keeps_its_earlier_contents()
    {
        var log = StartOn("5", "2");
        DataCollection.AddInTouchData("Text_cat", "t1");

        // Selecting the same book and page a second time must find the existing objects. If it put
        // empty ones in their place, t1 would be missing from the array below.
        log.AddNewBook("5");
        log.AddNewSection("5", "2");
        DataCollection.AddInTouchData("Text_hat", "t2");

        Assert.Equal(
            """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}]}}}}""",
            LogText);
    }

    [Fact]
    public void A_section_added_before_its_book_creates_both_and_entries_follow_the_last_book_selected()
    {
        var log = StartCollection();
        // Book and page are remembered separately. The section call makes book 5 with page 2, the
        // book call then changes only the book, so the entry goes to book 7, page 2, a page made
        // on demand, and page 2 of book 5 stays an empty object.
        log.AddNewSection("5", "2");
        log.AddNewBook("7");
        DataCollection.AddInSectionData("t0", "4.5");

        Assert.Equal("""{"tabletID":{"5":{"2":{}},"7":{"2":{"IN_APP_SECTION":[{"inTime":"t0","timeSpent":"4.5"}]}}}}""", LogText);
        // The whole list is compared, so this is also the only information line the test may
        // cause.
        Assert.Equal(["tablet: 72"], host.LogSink.At(LogLevel.Information));
    }

    [Fact]
    public void Arrays_stand_in_a_page_in_the_order_their_first_entries_came()
    {
        // The touch at t1 creates its array first and the section entry creates the second. The
        // touch at t2 joins the existing first array, so order between kinds is lost and only
        // order within a kind is kept.
        StartOn("5", "0");
        DataCollection.AddInTouchData("Graphic_cat", "t1");
        DataCollection.AddInSectionData("t0", "12.5");
        DataCollection.AddInTouchData("Text_cat", "t2");

        Assert.Equal(
            """{"tabletID":{"5":{"0":{"IN_APP_TOUCH":[{"time":"t1","label":"Graphic_cat"},{"time":"t2","label":"Text_cat"}],"IN_APP_SECTION":[{"inTime":"t0","timeSpent":"12.5"}]}}}}""",
            LogText);
    }

    [Fact]
    public void An_answer_reaches_the_file_only_with_the_next_save()
    {
        StartOn("5", "1");
        // Neither answer causes a save, so the file still holds its first text. The touch that
        // follows writes the whole document, with the answers' array ahead of the touch array
        // because it was created earlier. An empty foil list is written as an empty array, not
        // left out.
        DataCollection.AddInResponseData("hat", "cat", ["hat", "dog"], "4.2");
        DataCollection.AddInResponseData("mat", "cat", [], "1.5");
        Assert.Equal(NewLog, LogText);

        DataCollection.AddInTouchData("Text_cat", "t1");

        Assert.Equal(
            """{"tabletID":{"5":{"1":{"IN_APP_RESPONSE":[{"selection":"hat","answer":"cat","timeTaken":"4.2","foil":["hat","dog"]},"""
            + """{"selection":"mat","answer":"cat","timeTaken":"1.5","foil":[]}],"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"}]}}}}""",
            LogText);
    }

    [Fact]
    public void An_answer_given_just_before_the_app_ends_normally_is_in_the_file()
    {
        StartOn("5", "1");
        DataCollection.AddInTouchData("Text_cat", "t1");
        DataCollection.AddInResponseData("hat", "cat", ["dog"], "4.2");

        // The app ends normally, which finishes the log's writing; the next start reads the file.
        DataCollection.FinishWriting();
        // The reset stands for the end of the process. With the memory gone, the answer can be in
        // the file only because FinishWriting put it there.
        DataCollection.Reset();
        StartCollection();

        Assert.Equal(
            """{"tabletID":{"5":{"1":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"}],"IN_APP_RESPONSE":[{"selection":"hat","answer":"cat","timeTaken":"4.2","foil":["dog"]}]}}}}""",
            LogText);
    }

    [Fact]
    public void An_unsaved_answer_survives_a_scene_change_that_reopens_the_log()
    {
        // There is no reset between the answer and the second collection, unlike in the restart
        // test. The answer lives only in static memory then, and reopening the log must write it
        // out instead of reading the older file over it.
        StartOn("5", "1");
        DataCollection.AddInResponseData("hat", "cat", ["dog"], "4.2");

        StartCollection();

        Assert.Equal("""{"tabletID":{"5":{"1":{"IN_APP_RESPONSE":[{"selection":"hat","answer":"cat","timeTaken":"4.2","foil":["dog"]}]}}}}""", LogText);
    }

    [Fact]
    public void An_existing_log_is_read_and_new_entries_follow_the_old()
    {
        File.WriteAllText(LogPath, """{ "tabletID": { "5": { "2": { "IN_APP_TOUCH": [ { "time": "old", "label": "Text_ñame" } ] } } } }""");

        StartOn("5", "2");
        DataCollection.AddInTouchData("Text_\"hi\"", "new");

        Assert.Equal(
            """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"old","label":"Text_ñame"},{"time":"new","label":"Text_\"hi\""}]}}}}""",
            LogText);
    }

    [Fact]
    public void A_half_written_temporary_left_by_a_crash_does_not_touch_the_log()
    {
        StartOn("5", "2");
        DataCollection.AddInTouchData("Text_cat", "t1");
        var saved = LogText;

        // The app died while writing the next document: only its temporary got part of it.
        var temporary = LogPath + ".0c6f3a2b9d8e4f1a8b7c6d5e4f3a2b1c.tmp";
        // The text stops in the middle of a property name, so it would fail to parse if the next
        // start took it for the log.
        File.WriteAllText(temporary, """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","lab""");
        // Forgetting the memory forces the next start to read the file, as after a real crash.
        DataCollection.Reset();
        StartOn("5", "2");

        // Opening an intact log neither rewrites it nor warns about the leftover.
        Assert.Equal(saved, LogText);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);

        DataCollection.AddInTouchData("Text_hat", "t2");
        Assert.Equal("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}]}}}}""", LogText);
        // The leftover is neither removed nor reused by the later save.
        Assert.Equal("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","lab""", File.ReadAllText(temporary));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_log_readable_and_the_next_save_writes_everything()
    {
        StartOn("5", "2");
        DataCollection.AddInTouchData("Text_cat", "t1");
        var saved = LogText;

        // While the block stands, the log's path is a folder and the save fails at its rename. The
        // touch at t2 stays in memory.
        using (new BlockedFile(LogPath))
        {
            DataCollection.AddInTouchData("Text_hat", "t2");
        }

        // Leaving the using block has put the held file back, so this reads the log as it was
        // before the failed save.
        Assert.Equal(saved, LogText);
        var error = Assert.Single(host.LogSink.At(LogLevel.Error));
        // Only the start is compared, because the rest is the system's own error text.
        Assert.StartsWith($"The usage log {LogPath} could not be written: ", error);

        // A save writes the whole document and not just the newest entry, which is how t2 reaches
        // the file together with this one.
        DataCollection.AddInSectionData("t0", "3.5");
        Assert.Equal(
            """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}],"IN_APP_SECTION":[{"inTime":"t0","timeSpent":"3.5"}]}}}}""",
            LogText);
    }

    [Fact]
    public void Entries_a_failed_save_left_in_memory_survive_a_scene_change()
    {
        // The second collection starts while the path is still blocked, so it cannot get t1 from
        // disk. After the block the file is back to its first text without t1, and the last touch
        // brings both entries in only if memory was kept.
        StartOn("5", "2");
        using (new BlockedFile(LogPath))
        {
            DataCollection.AddInTouchData("Text_cat", "t1");
            StartCollection();
        }

        DataCollection.AddInTouchData("Text_hat", "t2");

        Assert.Equal("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}]}}}}""", LogText);
    }

    /// <summary>
    /// The cases go from the outside in: text that does not parse (empty, cut off, a property given
    /// twice), a root without the tabletID object, then a wrong type at book, page and array level.
    /// Each level has its own message, and the second argument is the start of the reason expected
    /// in the warning.
    /// </summary>
    [Theory]
    [InlineData("", "The text cannot be read as JSON: ")]
    [InlineData("{\"tabletID\": {\"5\": {\"2\": {\"IN_APP_TOUCH\": [{\"time\": \"t1\"", "The text cannot be read as JSON: ")]
    [InlineData("{\"tabletID\": {\"5\": {\"2\": {\"IN_APP_TOUCH\": [{\"time\": \"a\", \"time\": \"b\"}]}}}}", "The text cannot be read as JSON: ")]
    [InlineData("[1, 2]", "It has no \"tabletID\" object.")]
    [InlineData("null", "It has no \"tabletID\" object.")]
    [InlineData("{\"tablet\": {}}", "It has no \"tabletID\" object.")]
    [InlineData("{\"tabletID\": {\"5\": 3}}", "The book \"5\" is not an object.")]
    [InlineData("{\"tabletID\": {\"5\": {\"2\": []}}}", "The page \"2\" of book \"5\" is not an object.")]
    [InlineData("{\"tabletID\": {\"5\": {\"2\": {\"IN_APP_TOUCH\": {}}}}}", "IN_APP_TOUCH of page \"2\" of book \"5\" is not an array.")]
    public void A_damaged_log_is_kept_aside_under_a_dated_name_and_a_new_log_starts(string damaged, string problem)
    {
        // The host already exists but no collection does, so the damaged text is in place before
        // the log is first opened.
        File.WriteAllText(LogPath, damaged);

        StartOn("5", "2");

        // The suffix holds a date and time down to the second, so this name can be foretold only
        // because the clock used gives a fixed time.
        var aside = LogPath + ".damaged-20260105-090000";
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(NewLog, LogText);
        var warning = Assert.Single(host.LogSink.At(LogLevel.Warning));
        // Start and end are checked separately because a parse failure puts the parser's own
        // wording between them.
        Assert.StartsWith($"The usage log {LogPath} is not readable: {problem}", warning);
        Assert.EndsWith($". It was kept aside as {aside} and a new log starts.", warning);

        DataCollection.AddInTouchData("Text_cat", "t1");
        Assert.Equal("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"}]}}}}""", LogText);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_reported_and_recording_goes_on_without_it()
    {
        // A folder at the log's path makes opening fail outright, which is a different case from
        // content that cannot be read.
        Directory.CreateDirectory(LogPath);

        StartOn("5", "2");
        DataCollection.AddInTouchData("Text_cat", "t1");
        DataCollection.AddInSectionData("t0", "1.5");

        Assert.StartsWith($"The usage log {LogPath} could not be opened: ", Assert.Single(host.LogSink.At(LogLevel.Error)));
        // Two entries are dropped but only one warning is written, so a long session does not
        // flood the log.
        Assert.Equal(["The usage log is not open; its entries are not recorded."], host.LogSink.At(LogLevel.Warning));
        // Unlike a damaged file, whatever blocks the path is left where it is and not moved aside.
        Assert.True(Directory.Exists(LogPath));
    }

    [Fact]
    public void Each_analytics_event_sent_is_also_recorded_under_its_book_and_page()
    {
        // German formatting would write 12.5 with a comma. The expected text has 12.5 and 40.0, so
        // durations must be formatted without regard to the current culture.
        using var culture = new CultureScope("de-DE");
        StartCollection();
        // The numbers become the keys 12 and 3. Shelf events go under book 0, page shelf, without
        // changing this selection, so the last touch still lands under 12 and 3. The foil text is
        // split at its commas, and an empty text gives an empty array. That last touch is also
        // what saves the two answers before it.
        AnalyticsHelper.AddBook(12);
        AnalyticsHelper.AddSection(3);

        AnalyticsHelper.LogInAppTouch("Text_cat", "05.01.2026 09:00:01");
        AnalyticsHelper.LogInAppSection("05.01.2026 09:00:00", 12.5);
        AnalyticsHelper.LogInShelfSection("05.01.2026 08:59:00", 40);
        AnalyticsHelper.LogInShelfTouch("Cover_1", "05.01.2026 08:59:30");
        AnalyticsHelper.LogInAppResponse("hat", "cat", "hat,dog", "4.2");
        AnalyticsHelper.LogInAppResponse("mat", "cat", "", "1.0");
        AnalyticsHelper.LogInAppTouch("Text_hat", "05.01.2026 09:00:05");

        Assert.Equal(7, client.Events.Count);
        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow,
                """{"tabletID":{"12":{"3":{"IN_APP_TOUCH":[{"time":"05.01.2026 09:00:01","label":"Text_cat"},{"time":"05.01.2026 09:00:05","label":"Text_hat"}],"IN_APP"""
                + """_SECTION":[{"inTime":"05.01.2026 09:00:00","timeSpent":"12.5"}],"IN_APP"""
                + """_RESPONSE":[{"selection":"hat","answer":"cat","timeTaken":"4.2","foil":["hat","dog"]},{"selection":"mat","answer":"cat","timeTaken":"1.0","foil":[]}]}},"0":"""
                + """{"shelf":{"IN_APP_SECTION":[{"inTime":"05.01.2026 08:59:00","timeSpent":"40.0"}],"IN_APP_TOUCH":[{"time":"05.01.2026 08:59:30","label":"Cover_1"}]}}}}"""),
            LogText);
    }

    [Fact]
    public void Without_a_collection_events_are_sent_and_no_log_is_written()
    {
        // No collection was started, so sending must not depend on one, and it must not create the
        // file either.
        AnalyticsHelper.LogInAppTouch("Text_cat", "t1");

        Assert.Single(client.Events);
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void Across_scene_changes_each_event_is_recorded_once_by_the_newest_collection()
    {
        // No book or section is selected here, so the shelf touch is filed under book 0, page
        // shelf, and the app touches under book 0, page 0. If an older collection went on
        // listening, t2 or t3 would stand in the array twice.
        host.World.Scenes.LoadScene("shelf");
        AnalyticsHelper.LogInShelfTouch("Cover_1", "t1");
        host.World.Scenes.LoadScene("book");
        AnalyticsHelper.LogInAppTouch("Text_cat", "t2");

        // A second collection in the same scene takes over rather than recording twice.
        StartCollection();
        AnalyticsHelper.LogInAppTouch("Text_hat", "t3");

        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow, """{"tabletID":{"0":{"shelf":{"IN_APP_TOUCH":[{"time":"t1","label":"Cover_1"}]},"0":{"IN_APP_TOUCH":[{"time":"t2","label":"Text_cat"},{"time":"t3","label":"Text_hat"}]}}}}"""),
            LogText);

        foreach (var collection in host.World.FindObjectsOfType<DataCollection>())
        {
            // Destroying the objects must not end the recording, since a scene can report its last
            // events while it is being taken down.
            host.World.DestroyImmediate(collection.SceneObject);
        }

        // The last collection goes on recording after its scene has gone: what a closing scene reports is still kept.
        AnalyticsHelper.LogInAppTouch("Text_mat", "t4");
        Assert.Contains(LoggedUtc.At(host.World.Clock.LocalNow, "{\"time\":\"t4\",\"label\":\"Text_mat\"}"), LogText);
    }

    [Fact]
    public void The_size_check_reads_the_bytes_of_the_log_and_trims_nothing()
    {
        // The letter ñ takes two bytes in UTF-8, so a size counted in characters would come out
        // one short of the file's length.
        StartOn("5", "2");
        DataCollection.AddInTouchData("Text_ñame", "t1");
        var before = File.ReadAllBytes(LogPath);
        var checker = new SceneObject("FileSizeChecker").AddComponent<FileSizeChecker>();

        checker.CheckAndReduceFileSize();

        // The limit is 10 * 1024 * 1024 bytes. The log here is far below it, and the byte
        // comparison at the end shows that the check left it alone.
        Assert.Equal(10485760, checker.size10MB);
        Assert.Equal(before.Length, DataCollection.CheckSize());
        Assert.Equal(before, File.ReadAllBytes(LogPath));
    }

    [Fact]
    public void Creating_a_directory_makes_its_missing_parents_and_leaves_an_existing_one_as_it_is()
    {
        // Neither a nor b exists yet, so one call has to make both.
        var nested = Path.Combine(host.World.Paths.DataFolder, "a", "b");

        IOHelper.CreateDirectoryIfNotPresent(nested);
        File.WriteAllText(Path.Combine(nested, "kept.txt"), "x");
        // The second call meets a folder with a file in it; the file's survival shows that the
        // folder was not made anew.
        IOHelper.CreateDirectoryIfNotPresent(nested);

        Assert.Equal("x", File.ReadAllText(Path.Combine(nested, "kept.txt")));
    }
}
