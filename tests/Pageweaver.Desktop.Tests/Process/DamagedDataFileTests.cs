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
        Directory.CreateDirectory(app.DataDir);
        var path = Path.Combine(app.DataDir, file);
        Damage(path, damage);
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\nquit\n");

        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("   at ", result.Output + result.Error, StringComparison.Ordinal);
        Assert.True(StoredTouches() >= 2, "The session's page turns are stored. " + result);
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
        Directory.CreateDirectory(Path.Combine(log, "inside"));
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\nquit\n");

        var result = app.RunHeadless("--open-book", "0", "--language", "english", "--level", "1", "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(Directory.EnumerateDirectories(app.DataDir, "pageweaver.log*"), d => Directory.Exists(Path.Combine(d, "inside")));
        Assert.Contains("Book asset bundle is not loaded, attempting to load it...", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("was a folder; it was kept aside as", File.ReadAllText(log), StringComparison.Ordinal);
    }

    public void Dispose() => app.Dispose();

    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "garbage":
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) % 251))]);
                break;
            case "truncated":
                File.WriteAllText(path, Path.GetExtension(path) == ".db" ? "SQLite format 3\0" : "{\"key\": ");
                break;
            default:
                File.WriteAllBytes(path, []);
                break;
        }
    }

    private long StoredTouches()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(app.DataDir, "analytics.db"), Pooling = false }.ToString());
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM events WHERE event = 'IN_APP_TOUCH'";
        return (long)count.ExecuteScalar()!;
    }
}
