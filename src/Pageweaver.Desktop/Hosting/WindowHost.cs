using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pageweaver.Desktop.Audio;
using Pageweaver.Desktop.Rendering;
using Pageweaver.Desktop.Script;
using Pageweaver.Narration;
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Raylib_cs;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// The app in a native window: a resizable 1280 x 720 window (or the full screen) titled
/// "Pageweaver" at 60 frames a second with vsync, game time in real time, the canvas fitted to
/// the window, and the scripts played after each frame is drawn. Closing the window ends the
/// app cleanly: the world is torn down and every file closed.
/// </summary>
internal sealed class WindowHost : IScriptHost
{
    /// <summary>The window's title.</summary>
    public const string Title = "Pageweaver";

    private readonly World world;
    private readonly RaylibInputDevice device;
    private readonly Renderer renderer;
    private volatile bool closeRequested;

    private WindowHost(World world, RaylibInputDevice device, ScriptedInput input, Renderer renderer)
    {
        this.world = world;
        this.device = device;
        this.renderer = renderer;
        Input = input;
    }

    /// <inheritdoc />
    public World World => world;

    /// <inheritdoc />
    public ScriptedInput Input { get; }

    /// <summary>
    /// Opens the window, runs the start scene until the window is closed or a script quits, and
    /// gives the exit code; <paramref name="scriptDrivesInput"/> hands the pointer and keys to the script while it plays;
    /// <paramref name="stats"/> shows the frame-time overlay.
    /// </summary>
    public static int Run(SceneRegistry scenes, EnginePaths paths, string startScene, IReadOnlyList<PlannedScript> scripts, bool scriptDrivesInput, bool fullscreen, bool stats = false)
    {
        if (DisplayCheck.WhyNoWindow() is { } reason)
        {
            Log.Error(reason);
            return DesktopApp.Failure;
        }

        var timeline = new StartupTimeline();
        RaylibLog.Attach();

        // Opening the window is mostly waiting on the display and the GL driver, so the audio device, and beside it the
        // world and the start scene (its pictures decoded), are made on workers meanwhile; nothing there touches GL, and
        // the textures are uploaded by the render thread when they are first drawn.
        var preparing = Task.Run(() => StartWorld(scenes, paths, startScene, scriptDrivesInput, timeline));

        // No multisampling: pictures are filtered textures and words a distance-field font, so their edges are smooth
        // already, and on a software renderer four samples a pixel cost 27 MB of memory for the 1280 x 720 window.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (fullscreen)
        {
            // A full screen opened at size 0 takes the monitor's own size from the start, so the first frame already fills it.
            Raylib.SetConfigFlags(flags | ConfigFlags.FullscreenMode);
            Raylib.InitWindow(0, 0, Title);
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(LetterboxFit.DefaultWindowWidth, LetterboxFit.DefaultWindowHeight, Title);
        }

        timeline.Mark("window");
        StartedWorld started;
        try
        {
            started = preparing.GetAwaiter().GetResult();
        }
        catch when (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw;
        }

        try
        {
            if (!Raylib.IsWindowReady())
            {
                Log.Error("The window could not be opened.");
                return DesktopApp.Failure;
            }

            try
            {
                Raylib.SetExitKey(KeyboardKey.Null);

                // A mirrored sprite (negative scale) turns its quad over; it must still be drawn.
                Rlgl.DisableBackfaceCulling();
                Raylib.SetTargetFPS(60);
                Raylib.SetWindowMinSize(320, 180);
                // Real time passes while a clip is slowed, so the window slows clips on a worker and no frame waits for one.
                StretchedClips.Scheduler = new WorkerStretchScheduler();
                using var renderer = new Renderer(started.World);
                timeline.Mark("renderer");
                return new WindowHost(started.World, started.Device, started.Scripted, renderer).Loop(scripts, stats ? new FrameStats() : null, timeline);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            started.World.Dispose();
            (started.Audio as IDisposable)?.Dispose();
        }
    }

    // The audio device, the world and the start scene, made off the render thread; the screen size is the window's
    // letterboxed canvas, which the first frame sets again from the window as it opened.
    // The seed of a scripted run's random numbers: the headless host's.
    private const int ScriptedRandomSeed = 1;

    private static StartedWorld StartWorld(SceneRegistry scenes, EnginePaths paths, string startScene, bool scriptDrivesInput, StartupTimeline timeline)
    {
        var opening = Task.Run(() =>
        {
            var opened = RaylibAudioDevice.Open();
            timeline.Mark("audio");
            return opened;
        });
        var audio = new OpeningAudioDevice(opening);
        var scripted = new ScriptedInput();
        var device = new RaylibInputDevice { Script = scriptDrivesInput ? scripted : null };
        var world = new World(new WorldOptions
        {
            Paths = paths,
            Scenes = scenes,
            InputDevice = device,
            AudioDevice = audio,
            WallClock = () => DateTime.Now,

            // A script plays the same way each time, so it draws the same random numbers (the teachers' sums among
            // them), as a headless run does.
            RandomSeed = scriptDrivesInput ? ScriptedRandomSeed : null,
        });
        var fit = LetterboxFit.For(LetterboxFit.DefaultWindowWidth, LetterboxFit.DefaultWindowHeight);
        world.Input.SetScreenSize(fit.Width, fit.Height);
        world.Scenes.LoadScene(startScene);
        timeline.Mark("scene");
        return new StartedWorld(audio.Opened, scripted, device, world);
    }

    /// <inheritdoc />
    public LetterboxFit Fit => device.Fit;

    /// <inheritdoc />
    public Vector2 WindowToScreen(Vector2 windowPixel) => device.Fit.WindowToScreen(windowPixel);

    /// <inheritdoc />
    public Vector2 ScreenPointOf(SceneObject target) => TapTarget.ScreenPoint(target);

    /// <inheritdoc />
    public unsafe void SaveScreenshot(string path)
    {
        // Everything drawn so far this frame is still batched; the read-back must see it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png is null)
            {
                throw new IOException("the frame could not be encoded as PNG");
            }

            try
            {
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private int Loop(IReadOnlyList<PlannedScript> scripts, FrameStats? stats, StartupTimeline timeline)
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var player = new ScriptPlayer(scripts, this);
        var clock = Stopwatch.StartNew();
        double lastFrame = 0;
        bool presented = false;
        while (!closeRequested && !Raylib.WindowShouldClose())
        {
            var fit = LetterboxFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            device.Fit = fit;
            world.Input.SetScreenSize(fit.Width, fit.Height);
            double now = clock.Elapsed.TotalSeconds;
            world.Step(now - lastFrame);
            lastFrame = now;
            if (!presented)
            {
                timeline.Mark("frame pass");
            }

            Raylib.BeginDrawing();
            renderer.Draw(fit);
            if (stats is not null)
            {
                // The work is the frame pass and the draw calls; waiting for the display's refresh is not counted.
                stats.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                DrawStats(stats);
            }

            player.AfterFrame();
            Raylib.EndDrawing();
            if (!presented)
            {
                // The cold-start figure is read off this line: the wall clock lets a launcher compare it with its own start time.
                presented = true;
                long presentedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                long afterStart = timeline.Elapsed;
                timeline.Mark("drawn");

                // Start-up leaves its garbage behind, most of it decoded pictures: those the GPU now holds, and those the
                // scene has not shown yet, which decode again from their files when first drawn. One compacting collection
                // that hands the freed memory back to the system keeps it out of the working set for the session.
                Texture.DropAllPixels();
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                timeline.Mark("collected");
                Log.Info("Start-up, ms after the process started: {0}.", timeline);
                Log.Info("First frame presented at {0} ms Unix time, {1} ms after the process started.", presentedAt, afterStart);
            }

            if (player.ExitCode is { } code)
            {
                return code;
            }

            if (player.Finished)
            {
                // A script that ends without quitting leaves the app to the person at the window.
                device.Script = null;
            }
        }

        return 0;
    }

    private static void DrawStats(FrameStats stats)
    {
        var text = stats.Text;
        const int fontSize = 20;
        int width = Raylib.MeasureText(text, fontSize);
        Raylib.DrawRectangle(4, 4, width + 12, fontSize + 10, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(text, 10, 9, fontSize, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }
}
