/*
 * Puts a special file where the app expects its usage log or analytics database, then runs the
 * code that writes or reads there. The writers must move the obstacle aside and record into a
 * fresh file; the export must refuse it and return null. SpecialFile reports whether anything
 * opened the obstacle, and the host's log sink shows what was reported. Reader state is shared
 * between tests, so it is reset before the host is made and again after it is disposed.
 */
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Platform.Storage;
using Pageweaver.TestSupport;

namespace Pageweaver.Tests.Robustness;

/// <summary>
/// A FIFO, socket or device in the place of the usage log or the analytics database: it is never opened (a FIFO
/// would stop the app for ever), it is kept aside like a damaged file, and a fresh file records the session.
/// </summary>
public sealed class SpecialDataFileTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 1, 5, 12, 0, 0);
    private readonly HeadlessHost host;

    public SpecialDataFileTests()
    {
        ReaderState.ResetAll();
        host = new HeadlessHost();
    }

    public static TheoryData<string, string> Cases
    {
        // Two file names times three kinds give six cases.
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var file in new[] { "JSONData.json", AnalyticsStore.FileName })
            {
                foreach (var kind in new[] { "fifo", "socket", "device" })
                {
                    cases.Add(file, kind);
                }
            }

            return cases;
        }
    }

    public void Dispose()
    {
        host.Dispose();
        ReaderState.ResetAll();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_in_a_data_file_s_place_is_kept_aside_unopened_and_a_fresh_file_records(string file, string kind)
    {
        var path = Path.Combine(host.World.Paths.DataFolder, file);
        using var special = SpecialFile.Make(path, kind);
        // The kind is read before the writer runs, because afterwards the path holds a fresh file;
        // the file set aside must still be of this kind.
        var made = RegularFile.KindOf(path);

        if (file == "JSONData.json")
        {
            AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
            var log = new SceneObject(DataCollection.ObjectName).AddComponent<DataCollection>();
            log.AddNewBook("3");
            log.AddNewSection("3", "1");
            DataCollection.AddInTouchData("Text_cat", "t1");
            Assert.Contains("Text_cat", File.ReadAllText(path));
        }
        else
        {
            using var store = new SqliteAnalyticsClient(host.World.Paths.DataFolder, () => Noon);
            store.LogEvent("IN_APP_TOUCH", [AnalyticsParameter.String("LABEL", "Text_cat")]);
            // Disposed here so that the event is read back after the writer has finished; the
            // using declaration disposes it again at the end of the block.
            store.Dispose();
            Assert.Equal(["IN_APP_TOUCH"], AnalyticsStore.ReadAll(host.World.Paths.DataFolder)!.Select(e => e.Event.Name));
        }

        Assert.False(special.Opened);
        var aside = Assert.Single(Directory.GetFileSystemEntries(host.World.Paths.DataFolder, file + ".damaged-*"));
        Assert.Equal(made, RegularFile.KindOf(aside));
        // The message is matched in pieces (path, kind, new name), which leaves the wording
        // between them free and accepts a warning or anything more severe.
        Assert.Contains(host.LogSink.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal)
            && e.Message.Contains($"{RegularFile.Describe(made)}, not a", StringComparison.Ordinal) && e.Message.Contains(aside, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("socket")]
    public void The_export_refuses_a_special_file_in_the_database_s_place_unopened(string kind)
    {
        var path = AnalyticsStore.PathIn(host.World.Paths.DataFolder);
        using var special = SpecialFile.Make(path, kind);

        Assert.Null(AnalyticsStore.ReadAll(host.World.Paths.DataFolder));
        Assert.False(special.Opened);
        // The kind is looked up after the export has run, so the match also shows that reading
        // leaves the special file in its place.
        Assert.Equal([$"The analytics database {path} is {RegularFile.Describe(RegularFile.KindOf(path))}, not a regular file, and is not opened."], host.LogSink.At(LogLevel.Error));
    }
}
