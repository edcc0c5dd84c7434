using Pageweaver.TestSupport;

namespace Pageweaver.Desktop.Tests.Process;

/// <summary>
/// The real app with its data folder on a disk that is full: it reads the book and ends normally, says what could
/// not be written, and leaves the files of the run before as they were; once there is room the next run records again.
/// </summary>
public sealed class FullDiskProcessTests : IDisposable
{
    private readonly DesktopProcess app = new();
    private SmallDisk? disk;

    [SkippableFact]
    public void A_run_on_a_full_disk_ends_normally_and_keeps_the_last_good_files()
    {
        disk = SmallDisk.MountOrSkip();
        Directory.CreateSymbolicLink(app.DataDir, disk.Folder);
        var script = app.PathOf("script.txt");
        File.WriteAllText(script, "wait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\ntap Button_Page_Right_Arrow\nwait 0.2\nquit\n");
        string[] book = ["--open-book", "1", "--language", "english", "--level", "1", "--script", script];
        Assert.Equal(0, app.RunHeadless(book).ExitCode);
        var usageLog = Path.Combine(app.DataDir, "JSONData.json");
        var before = File.ReadAllBytes(usageLog);

        disk.Fill();
        var full = app.RunHeadless(book);

        Assert.True(full.ExitCode == 0, full.ToString());
        Assert.DoesNotContain("   at ", full.Output + full.Error, StringComparison.Ordinal);
        Assert.Contains("could not be written", full.Output + full.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(usageLog));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(app.DataDir), e => Path.GetFileName(e).Contains(".tmp", StringComparison.OrdinalIgnoreCase));

        disk.Free();
        var roomAgain = app.RunHeadless(book);
        Assert.True(roomAgain.ExitCode == 0, roomAgain.ToString());
        Assert.True(File.ReadAllBytes(usageLog).Length > before.Length, "The run with room again adds to the usage log.");
    }

    public void Dispose()
    {
        app.Dispose();
        disk?.Dispose();
    }
}
