using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The real app with a FIFO or a socket where it expects one of its files: a data file, the log file, the catalogue,
/// the script or the recording read in place of a microphone. It never opens it (a FIFO would hold the app for ever),
/// says what stands there, and goes on: a data file is kept aside and replaced, the catalogue leaves the shelf empty,
/// and a script or a recording ends the run with exit code 2.
/// </summary>
public sealed class SpecialFileProcessTests : IDisposable
{
    private readonly DesktopProcess app = new();

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var place in new[] { "preferences.json", "JSONData.json", "analytics.db", "pageweaver.log", "catalogue.json", "script", "mic-file" })
        {
            foreach (var kind in new[] { "fifo", "socket" })
            {
                cases.Add(place, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_where_a_file_is_expected_is_never_opened_and_the_app_says_what_it_is(string place, string kind)
    {
        var streaming = app.PathOf("StreamingAssets");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), streaming);
        Directory.CreateDirectory(app.DataDir);
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\ntap CoverSlot0\nwait 0.2\nquit\n");
        var path = place switch
        {
            "catalogue.json" => Path.Combine(streaming, place),
            "script" => script,
            "mic-file" => app.PathOf("recording.wav"),
            _ => Path.Combine(app.DataDir, place),
        };
        File.Delete(path);
        using var special = SpecialFile.Make(path, kind);
        var described = kind == "fifo" ? "a FIFO" : "a socket";

        string[] recording = place == "mic-file" ? ["--mic-file", path] : [];
        var result = app.RunHeadless(["--streaming-assets", streaming, "--script", script, .. recording]);

        Assert.False(special.Opened);
        Assert.DoesNotContain("   at ", result.Output + result.Error, StringComparison.Ordinal);
        if (place == "script")
        {
            Assert.Equal(2, result.ExitCode);
            Assert.Equal($"[Error] The script \"{script}\" cannot be read: {script} is {described}, not a regular file, and is not opened", result.Error.Trim());
            return;
        }

        if (place == "mic-file")
        {
            Assert.Equal(2, result.ExitCode);
            Assert.Contains($"[Error] --mic-file {path} cannot be played in: {path} is {described}, not a regular file, and is not opened.", result.Error, StringComparison.Ordinal);
            return;
        }

        Assert.True(result.ExitCode == 0, result.ToString());
        var said = result.Error;
        var expected = place switch
        {
            "preferences.json" => $"The preference file {path} is damaged ({described} is in its place); it was kept as {path}.damaged-",
            "JSONData.json" => $"The usage log {path} is not readable: It is {described}, not a file. It was kept aside as {path}.damaged-",
            "analytics.db" => $"The analytics database {path} could not be used (it is {described}, not a database file); it was kept aside as {path}.damaged-",
            "pageweaver.log" => $"The log file \"{path}\" was {described}; it was kept aside as \"{path}.damaged-",
            _ => $"The book catalogue cannot be read: \"catalogue.json\" in the streaming-assets folder is {described}, not a regular file, and is not opened. The shelf stays empty.",
        };
        Assert.Contains(expected, said, StringComparison.Ordinal);
    }

    public void Dispose() => app.Dispose();

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
