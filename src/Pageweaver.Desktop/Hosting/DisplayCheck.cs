using System.Runtime.InteropServices;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// Checks, before the window library is asked, that a window can open on Linux: a display is named,
/// the X11 and OpenGL libraries the window library loads are installed, and the display answers.
/// The window library itself crashes instead of failing when one of these is missing.
/// </summary>
internal static unsafe class DisplayCheck
{
    private static readonly (string Library, string Package)[] Libraries =
    [
        ("libX11.so.6", "libx11-6"),
        ("libXrandr.so.2", "libxrandr2"),
        ("libXinerama.so.1", "libxinerama1"),
        ("libXcursor.so.1", "libxcursor1"),
        ("libXi.so.6", "libxi6"),
        ("libGL.so.1", "libgl1"),
    ];

    /// <summary>Why no window can open here, or null when one can (always null off Linux).</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display to open a window on (DISPLAY is not set); run under xvfb-run -a, or use --headless.";
        }

        var missing = Libraries.Where(l => !NativeLibrary.TryLoad(l.Library, out _)).ToList();
        if (missing.Count > 0)
        {
            return $"The window needs {string.Join(", ", missing.Select(l => l.Library))}, which this machine lacks; on Debian install {string.Join(" ", missing.Select(l => l.Package))}.";
        }

        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection = open(null);
        if (connection == 0)
        {
            return $"The display \"{display}\" does not answer; run under xvfb-run -a, or use --headless.";
        }

        close(connection);
        return null;
    }
}
