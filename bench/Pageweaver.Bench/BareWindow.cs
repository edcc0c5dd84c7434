using Raylib_cs;

namespace Pageweaver.Bench;

/// <summary>
/// The window alone, opened as the app opens it (1280 x 720, vsync, 60 frames a second) and cleared every frame for a
/// few seconds, with its resident memory printed: what the runtime, the native library and the GL driver hold before
/// any of the app's own code or pictures. The app's working set less this is the app's share.
/// </summary>
public static class BareWindow
{
    /// <summary>Runs the window: <c>[--seconds S]</c>, 5 by default.</summary>
    public static void Run(string[] args)
    {
        int seconds = Reader.PageTurnSoak.IntOption(args, "--seconds", 5);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Pageweaver");
        Raylib.SetTargetFPS(60);
        for (int frame = 0; frame < seconds * 60 && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(255, 255, 255, 255));
            Raylib.EndDrawing();
        }

        foreach (var line in File.ReadLines("/proc/self/status").Where(l => l.StartsWith("VmRSS", StringComparison.Ordinal) || l.StartsWith("VmHWM", StringComparison.Ordinal)
            || l.StartsWith("RssAnon", StringComparison.Ordinal) || l.StartsWith("RssFile", StringComparison.Ordinal)))
        {
            Console.WriteLine(line);
        }

        Raylib.CloseWindow();
    }
}
