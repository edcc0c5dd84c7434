using System.Diagnostics;
using Raylib_cs;

namespace Pageweaver.Floor;

/// <summary>
/// The window alone, opened as the app opens it (1280 x 720, resizable, vsync, 60 frames a second, no multisampling),
/// for <c>--seconds S</c> (0: until its first frame is presented), cleared every frame, or drawing a recorded draw list
/// with <c>--drawn DIR</c>. It logs its first presented frame as the app does (and saves it with <c>--screenshot FILE</c>)
/// and prints its resident memory at the end.
/// </summary>
internal static class FloorWindow
{
    /// <summary>Runs the window and gives the exit code.</summary>
    public static int Run(string[] args)
    {
        var seconds = Option(args, "--seconds") is { } text ? double.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 5;
        var drawnFolder = Option(args, "--drawn");

        // The pictures decode on a worker while the window opens, as the app's do.
        var decoding = drawnFolder is null ? null : Task.Run(() => DrawnFrame.Decode(drawnFolder));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Pageweaver");
        Raylib.SetTargetFPS(60);
        Rlgl.DisableBackfaceCulling();
        var drawn = decoding?.GetAwaiter().GetResult();
        var screenshot = Option(args, "--screenshot");
        long frames = Math.Max(1, (long)Math.Round(seconds * 60));
        for (long frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            if (drawn is null)
            {
                Raylib.ClearBackground(new Color(255, 255, 255, 255));
            }
            else
            {
                drawn.Draw();
            }

            Raylib.EndDrawing();
            if (frame == 0)
            {
                var now = DateTimeOffset.UtcNow;
                var sinceStart = now - Process.GetCurrentProcess().StartTime.ToUniversalTime();
                Console.WriteLine($"First frame presented at {now.ToUnixTimeMilliseconds()} ms Unix time, {sinceStart.TotalMilliseconds:F0} ms after the process started.");

                if (screenshot is not null)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                }

                // The app lets go of the decoded pixels once they are uploaded, and compacts its heap after the first frame.
                drawn?.DropPixels();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }

        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS", StringComparison.Ordinal) || line.StartsWith("VmHWM", StringComparison.Ordinal)
                || line.StartsWith("RssAnon", StringComparison.Ordinal) || line.StartsWith("RssFile", StringComparison.Ordinal))
            {
                Console.WriteLine(line);
            }
        }

        drawn?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
