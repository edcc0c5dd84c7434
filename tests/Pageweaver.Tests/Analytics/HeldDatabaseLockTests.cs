using Microsoft.Data.Sqlite;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Story;
using Xunit;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// Another program (a backup tool, a teacher's export, a second reader of the file) holds the analytics database's
/// write lock through a real SQLite connection while a child turns pages on the stepped clock: the pages go on turning,
/// the events wait, and once the lock is let go every one of them is stored in order.
/// </summary>
public sealed class HeldDatabaseLockTests
{
    private const int Turns = 8;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_lock_held_by_another_connection_delays_the_storing_never_the_pages_and_loses_no_event(bool heldFromTheStart)
    {
        using var session = new ReaderSession(FixtureBook.Pages(4), open: false);
        var dataFolder = session.World.Paths.DataFolder;

        // An earlier run left a database with one event in it.
        using (var earlier = new SqliteAnalyticsClient(dataFolder, () => GameClock.HeadlessEpoch))
        {
            earlier.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "Text_earlier")]);
        }

        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = AnalyticsStore.PathIn(dataFolder), Pooling = false }.ToString());
        holder.Open();
        AnalyticsHelper.UseClient(null);
        if (heldFromTheStart)
        {
            Execute(holder, "BEGIN IMMEDIATE");
        }

        session.Open();
        if (!heldFromTheStart)
        {
            session.Step();
            Assert.True(AnalyticsHelper.Flush());
            Execute(holder, "BEGIN IMMEDIATE");
        }

        var pages = new List<int>();
        for (var turn = 0; turn < Turns; turn++)
        {
            if (LoadAssetFromJSON.pageNumber == 0)
            {
                session.Loader.LoadNextPage();
            }
            else
            {
                session.Loader.LoadPreviousPage();
            }

            session.Step();
            pages.Add(LoadAssetFromJSON.pageNumber);
        }

        // Every turn happened while the lock was held, and not one of its events got past the lock.
        Assert.Equal([1, 0, 1, 0, 1, 0, 1, 0], pages);
        Assert.Equal(1L, Count(holder));

        Execute(holder, "COMMIT");
        Assert.True(AnalyticsHelper.Flush());
        AnalyticsHelper.FinishStoring();

        var stored = AnalyticsStore.ReadAll(dataFolder)!;
        Assert.Equal(Enumerable.Range(1, 1 + (2 * Turns)).Select(i => (long)i), stored.Select(s => s.Sequence));
        Assert.Equal(["Text_earlier", .. Enumerable.Repeat(new[] { "Button_Page_Right_Arrow", "Button_Page_Left_Arrow" }, Turns / 2).SelectMany(pair => pair)],
            stored.Where(s => s.Event.Name == "IN_APP_TOUCH").Select(s => s.Event.Parameters.First(p => p.Name == "LABEL").StringValue));
        Assert.Equal([0L, 1L, 0L, 1L, 0L, 1L, 0L, 1L],
            stored.Where(s => s.Event.Name == "IN_APP_SECTION").Select(s => s.Event.Parameters.First(p => p.Name == "SECTION_ID").IntegerValue));
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Hundreds_of_events_queued_behind_a_held_lock_are_all_stored_in_order_and_leave_the_queue_empty()
    {
        using var folder = new TempFolder();
        var client = new SqliteAnalyticsClient(folder.Path, () => GameClock.HeadlessEpoch);
        Assert.NotNull(client.DeviceId);
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = AnalyticsStore.PathIn(folder.Path), Pooling = false }.ToString());
        holder.Open();
        Execute(holder, "BEGIN IMMEDIATE");

        // More than one commit's worth, taken while nothing can be stored.
        const int Events = 700;
        for (var i = 0; i < Events; i++)
        {
            client.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "Text_" + i)]);
        }

        Assert.Equal(0L, Count(holder));
        Execute(holder, "COMMIT");
        Assert.True(client.Flush());
        Assert.Equal(0, client.Waiting);
        client.Dispose();

        var stored = AnalyticsStore.ReadAll(folder.Path)!;
        Assert.Equal(Enumerable.Range(0, Events).Select(i => "Text_" + i), stored.Select(s => s.Event.Parameters.First(p => p.Name == "LABEL").StringValue));
        Assert.Equal(Enumerable.Range(1, Events).Select(i => (long)i), stored.Select(s => s.Sequence));
    }

    private static long Count(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM events";
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
