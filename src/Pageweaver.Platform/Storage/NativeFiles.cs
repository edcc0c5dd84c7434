using System.Runtime.InteropServices;

namespace Pageweaver.Platform.Storage;

/// <summary>
/// The few C library calls the file helpers need and the framework does not offer: the real path of a file, its
/// type without opening it, an open that never waits on a pipe, and an advisory lock on a folder.
/// </summary>
internal static unsafe partial class NativeFiles
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    /// <summary>The fully resolved path (every link followed, "." and ".." applied to real folders), or null when nothing is there.</summary>
    public static string? RealPath(string path)
    {
        var resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    /// <summary>The kind of file at <paramref name="path"/>, links followed, found without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        var buffer = stackalloc byte[StatxSize];
        return statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? KindOfMode(*(ushort*)(buffer + StatxModeOffset)) : FileKind.Missing;
    }

    /// <summary>The kind of the file an open handle stands for.</summary>
    public static FileKind KindOf(SafeHandle handle)
    {
        var buffer = stackalloc byte[StatxSize];
        return statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxType, buffer) == 0
            ? KindOfMode(*(ushort*)(buffer + StatxModeOffset))
            : FileKind.Missing;
    }

    /// <summary>Opens a file or folder for reading without waiting (a pipe swapped in after its kind was checked cannot block); the error number on failure.</summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle OpenForReading(string path, out int error)
    {
        var descriptor = open(path, ReadOnly | NonBlocking | CloseOnExec);
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, ownsHandle: descriptor >= 0);
    }

    /// <summary>Takes the exclusive lock of an open file or folder, waiting for it or not; the error number when it is not taken.</summary>
    public static int Lock(SafeHandle handle, bool wait)
    {
        const int Interrupted = 4;
        int error;
        do
        {
            error = flock((int)handle.DangerousGetHandle(), LockExclusive | (wait ? 0 : LockNonBlocking)) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (error == Interrupted);
        return error;
    }

    /// <summary>The C library's text for an error number.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    private static FileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        _ => FileKind.Missing,
    };

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport("libc")]
    private static partial void free(IntPtr pointer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int descriptor, int operation);
}
