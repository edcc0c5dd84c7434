/*
 * Checks that the JSON usage log stays whole when a background thread writes it. The writer is
 * given a write function that the tests can hold and release, which lets them pile up saves behind
 * an unfinished write and then force a scene change or a shutdown. DataCollection and
 * AnalyticsHelper keep static state, so it is reset both before and after each test.
 * DataCollection.Flush or FinishWriting has to return before the file is compared.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Tests.Analytics;

public sealed class UsageLogBackgroundWriterTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly HeldFileWrites held = new();
    private readonly UsageLogWriter writer;

    public UsageLogBackgroundWriterTests()
    {
        AnalyticsHelper.Reset();
        DataCollection.Reset();
        host = new HeadlessHost(new SceneRegistry()
            .Register("shelf", _ => new SceneObject("DataCollection").AddComponent<DataCollection>())
            .Register("book", _ => new SceneObject("DataCollection").AddComponent<DataCollection>()));
        // The writer must be in place before UseBackgroundWriter is called, so that the saves go
        // through the held write function.
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
        writer = new UsageLogWriter(held.Write);
        DataCollection.UseWriter(writer);
        DataCollection.UseBackgroundWriter();
    }

    private string LogText => File.ReadAllText(Path.Combine(host.World.Paths.DataFolder, "JSONData.json"));

    public void Dispose()
    {
        // Releasing comes first, so no write is still blocked while the log is reset and the host
        // shut down.
        held.Release();
        DataCollection.Reset();
        held.Dispose();
        host.Dispose();
        AnalyticsHelper.Reset();
    }

    [Fact]
    public void A_scene_change_after_pending_saves_waits_for_the_writer_and_reads_the_whole_document()
    {
        host.World.Scenes.LoadScene("shelf");
        held.Hold();
        AnalyticsHelper.LogInShelfTouch("Cover_1", "t1");
        // Waits until the first write is really inside the held function, so the next two entries
        // are certain to arrive while it is unfinished.
        held.WaitUntilEntered();
        AnalyticsHelper.LogInShelfTouch("Cover_2", "t2");
        AnalyticsHelper.LogInShelfSection("t0", 4);

        // The first write is still held when the book scene's log reads the file; it lets the write go once it waits.
        var waited = false;
        // The release happens only once a flush is waiting. Releasing earlier could let the write
        // finish before the scene change, and the test would prove nothing; never releasing would
        // leave the flush blocked.
        writer.FlushWaiting += () =>
        {
            waited = true;
            held.Release();
        };
        host.World.Scenes.LoadScene("book");
        // Shows that the scene change did wait. Had it read the file early, Cover_2 and the shelf
        // visit would be missing from the document below.
        Assert.True(waited);
        AnalyticsHelper.LogInAppTouch("Text_cat", "t3");

        Assert.True(DataCollection.Flush());
        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow,
                """{"tabletID":{"0":{"shelf":{"IN_APP_TOUCH":[{"time":"t1","label":"Cover_1"},{"time":"t2","label":"Cover_2"}],"IN_APP_SECTION":[{"inTime":"t0","timeSpent":"4.0"}]},"0":"""
                + """{"IN_APP_TOUCH":[{"time":"t3","label":"Text_cat"}]}}}}"""),
            LogText);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Finishing_as_the_app_ends_waits_for_the_last_saves_and_later_saves_are_written_at_once()
    {
        host.World.Scenes.LoadScene("book");
        held.Hold();
        AnalyticsHelper.LogInAppTouch("Text_cat", "t1");
        held.WaitUntilEntered();
        AnalyticsHelper.LogInAppTouch("Text_hat", "t2");

        writer.FlushWaiting += held.Release;
        Assert.True(DataCollection.FinishWriting());
        Assert.Equal(LoggedUtc.At(host.World.Clock.LocalNow, """{"tabletID":{"0":{"0":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}]}}}}"""), LogText);

        // No flush follows this entry: after FinishWriting the save has to be in the file by the
        // time the call returns.
        AnalyticsHelper.LogInAppTouch("Text_mat", "t3");
        Assert.EndsWith(LoggedUtc.At(host.World.Clock.LocalNow, """{"time":"t3","label":"Text_mat"}]}}}}"""), LogText);
    }

    [Fact]
    public void Entries_a_failed_background_save_held_back_reach_the_file_with_the_next_save_after_a_scene_change()
    {
        host.World.Scenes.LoadScene("book");
        AnalyticsHelper.LogInAppTouch("Text_cat", "t1");
        Assert.True(DataCollection.Flush());
        var saved = LogText;
        using (new BlockedFile(Path.Combine(host.World.Paths.DataFolder, "JSONData.json")))
        {
            // This save fails because the file is blocked, so Text_hat exists only in memory.
            AnalyticsHelper.LogInAppTouch("Text_hat", "t2");

            // The file still cannot be written, so the scene change keeps the log in memory rather than reading the old file.
            host.World.Scenes.LoadScene("book");
        }

        // The file still holds Text_cat alone. The next save must therefore write t2 along with
        // t3, in order.
        Assert.Equal(saved, LogText);
        AnalyticsHelper.LogInAppTouch("Text_mat", "t3");
        Assert.True(DataCollection.Flush());

        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow, """{"tabletID":{"0":{"0":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"},{"time":"t3","label":"Text_mat"}]}}}}"""),
            LogText);
        Assert.All(host.LogSink.At(LogLevel.Error), e => Assert.StartsWith("The usage log ", e));
    }
}
