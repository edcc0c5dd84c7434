using Microsoft.Win32.SafeHandles;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// An exclusive advisory lock of the operating system on a folder, held while this object lives. It ends with the
/// process however the process ends (the system drops it when the folder's handle closes), so no crash leaves a
/// stale lock behind, and taking it writes nothing into the folder.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly SafeFileHandle handle;

    private FolderLock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>Takes the lock of <paramref name="folder"/> if no one holds it; null when another holder has it.</summary>
    /// <exception cref="IOException">The folder cannot be opened or locked for another reason.</exception>
    public static FolderLock? TryTake(string folder) => Take(folder, wait: false);

    /// <summary>Takes the lock of <paramref name="folder"/>, waiting while another holder has it.</summary>
    /// <exception cref="IOException">The folder cannot be opened or locked.</exception>
    public static FolderLock Wait(string folder) => Take(folder, wait: true)!;

    /// <summary>Releases the lock.</summary>
    public void Dispose() => handle.Dispose();

    private static FolderLock? Take(string folder, bool wait)
    {
        const int WouldBlock = 11;
        var full = Path.GetFullPath(folder);
        var handle = NativeFiles.OpenForReading(full, out var error);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw new IOException($"The folder {full} cannot be opened to lock it: {NativeFiles.Describe(error)}");
        }

        error = NativeFiles.Lock(handle, wait);
        if (error == 0)
        {
            return new FolderLock(handle);
        }

        handle.Dispose();
        return error == WouldBlock && !wait ? null : throw new IOException($"The folder {full} cannot be locked: {NativeFiles.Describe(error)}");
    }
}
