using Microsoft.Data.Sqlite;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The real app with a symbolic link in the place of one of its data files, leading out of the data folder to another
/// program's file, or to nothing there. The app never reads or writes through it: the outside file is left byte for
/// byte as it was (or still not there), nothing of it reaches the app's own files, the link is kept aside under a dated
/// name, and the app makes its own file in its place and goes on.
/// </summary>
public sealed class LinkedDataFileProcessTests : IDisposable
{
    private const string Session = "wait 0.5\ntap LanguageToggle\nwait 0.2\ntap Cover\nwait 4\ntap Button_Page_Right_Arrow\nwait 0.3\nquit\n";

    private readonly DesktopProcess app = new();

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData("preferences.json", "preferences")]
    [InlineData("JSONData.json", "usage log")]
    [InlineData("analytics.db", "database")]
    [InlineData("analytics.db", "nothing")]
    [InlineData("analytics.db-wal", "text")]
    [InlineData("pageweaver.log", "text")]
    [InlineData("pageweaver.log", "nothing")]
    public void A_link_out_of_the_data_folder_is_kept_aside_and_never_read_or_written_through(string place, string target)
    {
        Directory.CreateDirectory(app.DataDir);
        var outside = app.PathOf("outside");
        Directory.CreateDirectory(outside);
        var targetPath = Path.Combine(outside, "elsewhere" + Path.GetExtension(place));
        MakeOutsideFile(targetPath, target);
        var before = File.Exists(targetPath) ? File.ReadAllBytes(targetPath) : null;
        var path = Path.Combine(app.DataDir, place);
        File.CreateSymbolicLink(path, targetPath);
        var script = app.PathOf("session.txt");
        File.WriteAllText(script, Session);

        var result = app.RunHeadless("--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("   at ", result.Output + result.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.Exists(targetPath) ? File.ReadAllBytes(targetPath) : null);
        foreach (var own in Directory.GetFiles(app.DataDir).Where(f => !f.Contains(".damaged-", StringComparison.Ordinal)))
        {
            Assert.DoesNotContain("secret7731", File.ReadAllText(own), StringComparison.Ordinal);
        }

        // The link is kept, aside, and the app's own file stands in its place; a clean exit merges the write-ahead log away.
        Assert.Equal([targetPath], Directory.GetFileSystemEntries(app.DataDir, place + ".damaged-*").Select(aside => new FileInfo(aside).LinkTarget));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(place != "analytics.db-wal", File.Exists(path));
        Assert.Contains($"was a link to {targetPath}, outside the data folder; the link was kept aside as {path}.damaged-", result.Error, StringComparison.Ordinal);
    }

    /// <summary>Makes the other program's file the link leads to: one the app would read as its own, marked "secret7731".</summary>
    private static void MakeOutsideFile(string path, string kind)
    {
        switch (kind)
        {
            case "preferences":
                File.WriteAllText(path, """{"int":{"reader_language":1,"secret7731":7},"float":{},"string":{}}""");
                break;
            case "usage log":
                File.WriteAllText(path, """{"tabletID":{"9":{"0":{"IN_APP_TOUCH":[{"time":"t","label":"Text_secret7731"}]}}}}""");
                break;
            case "database":
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE secret7731 (x TEXT); INSERT INTO secret7731 VALUES ('secret7731');";
                    command.ExecuteNonQuery();
                }

                break;
            case "text":
                File.WriteAllText(path, "secret7731: another program's notes\n");
                break;
        }
    }
}
