using System.Diagnostics;
using Xunit;

namespace Pageweaver.TestSupport;

/// <summary>
/// A small file system of its own (a tmpfs of <see cref="Size"/>) mounted on a temporary folder, which a test can fill
/// to the last byte and free again, or make read-only and writable again. Mounting needs the right to mount (root on this build machine); without it the
/// test is skipped with the reason. The mount is undone on dispose.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    /// <summary>The file system's size: room for the data files, small enough to fill at once.</summary>
    public const string Size = "1m";

    private SmallDisk(string folder) => Folder = folder;

    /// <summary>The mounted folder.</summary>
    public string Folder { get; }

    private string Filler => Path.Combine(Folder, "filler");

    /// <summary>Mounts a fresh small disk, or skips the calling test when this machine does not let the test mount one.</summary>
    public static SmallDisk MountOrSkip()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pageweaver-smalldisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var (exit, said) = Run("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", folder);
        if (exit != 0)
        {
            Directory.Delete(folder);
        }

        Skip.If(exit != 0, $"A full disk is tried on a small tmpfs, and mounting one is not permitted here (mount: {said.Trim()}).");

        return new SmallDisk(folder);
    }

    /// <summary>Fills every free byte with a filler file.</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                filler.Write(chunk);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // No space left on the device: the disk is full.
        }

        // Single bytes fill what the last whole chunk could not.
        try
        {
            while (true)
            {
                filler.WriteByte(0);
                filler.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Removes the filler, so the disk has room again.</summary>
    public void Free() => File.Delete(Filler);

    /// <summary>Mounts the disk again read-only (or writable again): a write then fails even for root, as permissions cannot make it.</summary>
    public void SetReadOnly(bool readOnly)
    {
        var (exit, said) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Folder);
        Skip.If(exit != 0, $"The small disk could not be mounted again {(readOnly ? "read-only" : "writable")} (mount: {said.Trim()}).");
    }

    /// <summary>Unmounts the disk and removes its folder.</summary>
    public void Dispose()
    {
        if (Run("umount", Folder).Exit != 0)
        {
            Run("umount", "-l", Folder);
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A folder still in use stays for the system's cleaning of temporary files.
        }
    }

    private static (int Exit, string Said) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var said = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, said);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
