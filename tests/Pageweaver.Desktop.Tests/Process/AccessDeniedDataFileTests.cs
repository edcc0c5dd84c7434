using Microsoft.Data.Sqlite;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// A data-folder file the app may not read (no read permission): not damage. The app names the file and why, leaves it
/// byte for byte where it is, sets nothing aside, and goes on with its defaults; once the file is readable again, the
/// next run reads what it held. Before, an unreadable preference file was taken for a damaged one and moved aside.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AccessDeniedDataFileTests : IDisposable
{
    private const string Session = "wait 0.5\ntap LanguageToggle\nwait 0.2\ntap Cover\nwait 4\ntap Button_Page_Right_Arrow\nwait 0.3\nquit\n";

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableTheory]
    [InlineData("preferences.json")]
    [InlineData("JSONData.json")]
    [InlineData("analytics.db")]
    [InlineData("analytics.db-wal")]
    [InlineData("pageweaver.log")]
    public void The_file_is_left_in_place_named_and_the_app_goes_on(string file)
    {
        var unenforceable = app.FileModesUnenforceableReason();
        Skip.If(unenforceable is not null, unenforceable);
        var script = app.PathOf("session.txt");
        File.WriteAllText(script, Session);
        var first = app.RunHeadless("--script", script);
        Assert.True(first.ExitCode == 0, first.ToString());
        var path = Path.Combine(app.DataDir, file);
        if (file == "analytics.db-wal")
        {
            LeaveWriteAheadLog(Path.Combine(app.DataDir, "analytics.db"));
        }

        var before = File.ReadAllBytes(path);
        var entries = Directory.GetFileSystemEntries(app.DataDir).Order(StringComparer.Ordinal).ToList();
        File.SetUnixFileMode(path, UnixFileMode.None);

        var denied = app.RunHeadlessBoundByFileModes("--script", script);

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(denied.ExitCode == 0, denied.ToString());
        Assert.Contains(path, denied.Error, StringComparison.Ordinal);
        Assert.Contains("denied", denied.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", denied.Output + denied.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(entries, Directory.GetFileSystemEntries(app.DataDir).Order(StringComparer.Ordinal).ToList());

        // Readable again, the next run takes the file as it is: nothing of it is called damaged.
        var again = app.RunHeadless("--script", script);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.DoesNotContain("damaged", again.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("kept aside", again.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaves the database as a crash would, with committed pages still in its write-ahead log: a clean exit merges the
    /// log into the file and removes it, so the two files are copied while another connection holds them and put back.
    /// </summary>
    private static void LeaveWriteAheadLog(string database)
    {
        byte[] file;
        byte[] log;
        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_autocheckpoint=0; INSERT INTO events (session, stored_utc, event, params) VALUES ('crash', '2026-01-05T09:00:00.0000000Z', 'IN_APP_TOUCH', '[]')";
            command.ExecuteNonQuery();
            file = File.ReadAllBytes(database);
            log = File.ReadAllBytes(database + "-wal");
        }

        File.WriteAllBytes(database, file);
        File.WriteAllBytes(database + "-wal", log);
    }
}
