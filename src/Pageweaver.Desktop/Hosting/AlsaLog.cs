using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Takes ALSA's own error lines, which libasound otherwise prints straight to standard error (some thirty-five of them
/// when the sound library looks for a device on a machine without a sound card), into the engine log at debug level.
/// The app says in one warning of its own that it runs without sound.
/// </summary>
internal static unsafe partial class AlsaLog
{
    private const string Library = "libasound.so.2";

    /// <summary>Sets the handler before the sound library first opens ALSA; without libasound there is nothing to quieten.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            SetErrorHandler(&Write);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("ALSA's messages cannot be taken into the log: {0}", ex.Message);
        }
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the arguments after the format are not read, so the line keeps the format's own
    // placeholders. That is enough for a developer to find the place, and reading them would depend on the CPU's
    // calling convention for variadic calls.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        if (!Log.IsWritten(LogLevel.Debug))
        {
            return;
        }

        Log.Debug(
            "ALSA: {0} ({1}:{2}, {3}){4}",
            Marshal.PtrToStringUTF8((nint)format)?.TrimEnd(),
            Marshal.PtrToStringUTF8((nint)file),
            line,
            Marshal.PtrToStringUTF8((nint)function),
            error == 0 ? "" : $": error {error}");
    }
}
