using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Sends the native library's own lines (raylib's, and miniaudio's through it) to the engine log at debug level, and
/// ALSA's too (<see cref="AlsaLog"/>), so a normal start says nothing of them; the app's components log the failures
/// that matter in their own words. <c>--log-level debug</c> shows them.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Routes the native log into the engine log from now on.</summary>
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(Log.IsWritten(LogLevel.Debug) ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetTraceLogCallback(&Write);
        AlsaLog.Attach();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (Log.IsWritten(LogLevel.Debug))
        {
            Log.Debug("raylib: {0}", Logging.GetLogMessage((nint)text, (nint)args));
        }
    }
}
