using System.Runtime.InteropServices;

namespace Pageweaver.Desktop.Hosting;

/// <summary>The C library's heap, which the native library, the GL driver and SQLite allocate from.</summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Hands the C heap's free pages back to the system: start-up frees much of what it allocated natively (font
    /// rasterising, file reads, the audio device's probing), and the allocator otherwise keeps those pages resident.
    /// Does nothing where the C library is not glibc.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // musl and other C libraries have no malloc_trim; their heaps are left as they are.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
