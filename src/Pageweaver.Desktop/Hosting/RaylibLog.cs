using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;
using Raylib_cs;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Sends the native library's own warnings and errors to the engine log as information lines, so
/// they reach the log file; the app's components log the failures that matter in their own words.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Routes the native log into the engine log from now on.</summary>
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        Log.Info("raylib: {0}", message);
    }
}
