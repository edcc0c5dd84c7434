using System.Text;
using Pageweaver.Analytics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Xunit;

namespace Pageweaver.Tests.Analytics;

/// <summary>
/// What can happen to the usage log's file while a child reads, and what the log does about it: a file found changed
/// by someone else is kept aside byte for byte and a new log starts with every entry of the session, and a log grown to
/// the size at which it is rolled is renamed beside the new one. In every case the log afterwards holds each entry of
/// the session, in order, and nothing found is lost.
/// </summary>
public sealed class UsageLogFileCaseTests : IDisposable
{
    private const string Aside = ".damaged-20260105-090000";

    private readonly HeadlessHost host;

    public UsageLogFileCaseTests()
    {
        AnalyticsHelper.Reset();
        DataCollection.Reset();
        host = new HeadlessHost(new SceneRegistry()
            .Register("book", _ => new SceneObject("DataCollection").AddComponent<DataCollection>()));
        AnalyticsHelper.UseClient(new InMemoryAnalyticsClient());
    }

    private string LogPath => Path.Combine(host.World.Paths.DataFolder, "JSONData.json");

    public void Dispose()
    {
        host.Dispose();
        DataCollection.Reset();
        AnalyticsHelper.Reset();
    }

    /// <summary>A case: what is done to the file after the session's first touch is saved, and whether a scene change follows.</summary>
    public sealed record FileCase(string Name, Func<string, byte[]> Disturb, bool SceneChange)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<FileCase> ChangedByOthers => new()
    {
        new("garbage written over it in place", path => Overwrite(path, "PK\u0003\u0004 not a usage log"), SceneChange: false),
        new("another tablet's log copied over it", path => Overwrite(path, """{"tabletID":{"9":{"0":{"IN_APP_TOUCH":[{"time":"x","label":"Text_elsewhere"}]}}}}"""), SceneChange: false),
        new("cut short in place", path => Overwrite(path, File.ReadAllText(path)[..20]), SceneChange: false),
        new("replaced by a new file of garbage", path => Replace(path, "\u0000\u0000\u0000"), SceneChange: false),
        new("garbage written over it, found at a scene change", path => Overwrite(path, "not JSON at all"), SceneChange: true),
    };

    [Theory]
    [MemberData(nameof(ChangedByOthers))]
    public void A_log_changed_by_someone_else_mid_run_is_kept_aside_and_a_new_one_keeps_every_entry_of_the_session(FileCase fileCase)
    {
        StartOn(5, 2);
        AnalyticsHelper.LogInAppTouch("Text_cat", "t1");
        var found = fileCase.Disturb(LogPath);
        if (fileCase.SceneChange)
        {
            host.World.Scenes.LoadScene("book");
        }

        AnalyticsHelper.LogInAppTouch("Text_hat", "t2");
        AnalyticsHelper.LogInAppTouch("Text_mat", "t3");

        Assert.Equal(found, File.ReadAllBytes(LogPath + Aside));
        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow, """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"},{"time":"t3","label":"Text_mat"}]}}}}"""),
            File.ReadAllText(LogPath));
        Assert.Contains(host.LogSink.At(LogLevel.Warning), w => w.Contains("kept aside as " + LogPath + Aside, StringComparison.Ordinal));
        Assert.Empty(host.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void A_log_grown_to_the_roll_size_is_renamed_whole_beside_a_new_log_that_starts_with_the_next_entries()
    {
        // A log of a long term, read a token at a time at the start: one page's touches past the roll size.
        var big = new StringBuilder("""{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[""");
        for (var i = 0; big.Length < DataCollection.RollSize; i++)
        {
            big.Append(i == 0 ? "" : ",").Append("""{"time":"1/5/2026 9:00:00","label":"Text_""").Append(i).Append("\"}");
        }

        big.Append("]}}}}");
        File.WriteAllText(LogPath, big.ToString());
        var before = File.ReadAllBytes(LogPath);

        StartOn(5, 2);
        AnalyticsHelper.LogInAppTouch("Text_cat", "t1");
        AnalyticsHelper.LogInAppTouch("Text_hat", "t2");

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(host.World.Paths.DataFolder, "JSONData-20260105-090000.json")));
        Assert.Equal(
            LoggedUtc.At(host.World.Clock.LocalNow, """{"tabletID":{"5":{"2":{"IN_APP_TOUCH":[{"time":"t1","label":"Text_cat"},{"time":"t2","label":"Text_hat"}]}}}}"""),
            File.ReadAllText(LogPath));
        Assert.Empty(host.LogSink.At(LogLevel.Warning));
        Assert.Empty(host.LogSink.At(LogLevel.Error));
    }

    /// <summary>Starts a collection, the log of the scene, with page <paramref name="page"/> of book <paramref name="book"/> open.</summary>
    private static void StartOn(int book, int page)
    {
        new SceneObject("DataCollection").AddComponent<DataCollection>();
        AnalyticsHelper.AddBook(book);
        AnalyticsHelper.AddSection(page);
    }

    /// <summary>Writes over the file in place, as an editor or a copy onto it does; answers what it now holds.</summary>
    private static byte[] Overwrite(string path, string text)
    {
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            file.SetLength(0);
            file.Write(bytes);
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>Puts a new file in the log's place, as a program that writes a file and renames it does; answers what it holds.</summary>
    private static byte[] Replace(string path, string text)
    {
        var other = path + ".other";
        File.WriteAllText(other, text);
        File.Move(other, path, overwrite: true);
        return File.ReadAllBytes(path);
    }
}
