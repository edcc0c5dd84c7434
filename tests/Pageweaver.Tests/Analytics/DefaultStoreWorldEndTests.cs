using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Xunit;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// The default store writes in its world's data folder from a thread of its own: when the world ends, every event is in
/// the database file and the store has let go of the folder, so the host can remove the folder at once.
/// </summary>
public sealed class DefaultStoreWorldEndTests
{
    [Fact]
    public void When_its_world_ends_the_default_store_has_stored_every_event_and_closed_its_database()
    {
        using var folder = new TempFolder();
        AnalyticsHelper.Reset();
        using (new HeadlessHost(paths: new EnginePaths(folder.Path, folder.File("StreamingAssets"), folder.File("Resources"))))
        {
            AnalyticsHelper.LogInShelfTouch("Cover", "1/5/2026 9:00:01");
            AnalyticsHelper.LogInShelfTouch("ArrowRight", "1/5/2026 9:00:02");
        }

        // A closed store has merged its write-ahead log into the file; an open one would still keep it beside the file.
        Assert.False(File.Exists(folder.File(AnalyticsStore.FileName + "-wal")), "the store is closed when its world ends");
        var stored = AnalyticsStore.ReadAll(folder.Path);
        Assert.NotNull(stored);
        Assert.Equal(["Cover", "ArrowRight"], stored.Select(s => s.Event.Parameters.First(p => p.Name == "LABEL").StringValue));
        AnalyticsHelper.Reset();
    }
}
