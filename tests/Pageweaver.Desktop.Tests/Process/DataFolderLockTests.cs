namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// Two copies of the app on one data folder: the one that came second says so in one line, ends with its own exit
/// code and changes no file; the first keeps recording. The hold ends with the first app however it ends, a kill too.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly DesktopProcess app = new();

    [Fact]
    public void A_second_app_on_a_data_folder_in_use_changes_nothing_and_a_killed_first_one_leaves_no_hold()
    {
        var longScript = app.PathOf("long.txt");
        File.WriteAllText(longScript, "wait 1000000\nquit\n");
        var shortScript = app.PathOf("short.txt");
        File.WriteAllText(shortScript, "wait 0.2\ntap CoverSlot0\nwait 0.5\nquit\n");
        using var first = app.LaunchHeadless("--script", longScript);
        WaitForLogFile(first);
        var before = Snapshot();

        var second = app.RunHeadless("--script", shortScript);

        Assert.False(first.HasExited, "The first app still runs while the second one is refused.");
        Assert.Equal(3, second.ExitCode);
        Assert.Empty(second.Output);
        Assert.Equal($"[Error] Another copy of Pageweaver is using the data folder \"{app.DataDir}\"; this one ends and changes nothing in it.", second.Error.TrimEnd('\n'));
        Assert.Equal(before, Snapshot());

        first.Kill();
        first.WaitForExit();
        var third = app.RunHeadless("--script", shortScript);
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.NotEqual(before, Snapshot());
    }

    public void Dispose() => app.Dispose();

    // Every file of the data folder with its bytes, by name.
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.EnumerateFiles(app.DataDir).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f))), StringComparer.Ordinal);

    // Waits (bounded) until the first app has opened its log file, which it does once it holds the data folder.
    private void WaitForLogFile(System.Diagnostics.Process process)
    {
        var log = Path.Combine(app.DataDir, "pageweaver.log");
        for (int tries = 0; tries < 2000 && !File.Exists(log); tries++)
        {
            Assert.False(process.WaitForExit(10), "The first app ended before it opened its log file.");
        }
    }
}
