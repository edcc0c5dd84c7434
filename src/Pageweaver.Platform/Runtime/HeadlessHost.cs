using System.Numerics;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Runtime;

/// <summary>
/// Runs a world without a window: a fixed time step, injected pointer and keys, and a data folder
/// of its own. It is the host of every test and of the app's headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDataFolder;

    /// <summary>
    /// Makes a host and its world; without paths, a fresh temporary data folder is used and removed on dispose. A
    /// <paramref name="localClock"/> gives the local date and time in place of the stepped one, for runs whose device
    /// clock is changed under them.
    /// </summary>
    public HeadlessHost(SceneRegistry? scenes = null, EnginePaths? paths = null, int randomSeed = 1, float fixedDelta = 1f / 60f, Func<DateTime>? localClock = null)
    {
        if (paths is null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "pageweaver-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ownedDataFolder);
            paths = new EnginePaths(ownedDataFolder, Path.Combine(ownedDataFolder, "StreamingAssets"), Path.Combine(ownedDataFolder, "Resources"));
        }

        FixedDelta = fixedDelta;
        Log.AddSink(LogSink);
        World = new World(new WorldOptions
        {
            Paths = paths,
            Scenes = scenes ?? new SceneRegistry(),
            InputDevice = Input,
            RandomSeed = randomSeed,
            WallClock = localClock,
            SteppedClock = true,
        });
    }

    /// <summary>The world this host runs.</summary>
    public World World { get; }

    /// <summary>Every log message since the host was made.</summary>
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>The injected pointer and keys.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>The seconds each frame lasts.</summary>
    public float FixedDelta { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FixedDelta);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> more of game time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling((seconds / FixedDelta) - 1e-4));

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; answers whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step(FixedDelta);
        }

        return condition();
    }

    /// <summary>Presses at a screen point (pixels, origin bottom left) in the next frame and releases in the frame after.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.Press(screenPoint);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Presses a key in the next frame and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        World.Dispose();
        Log.RemoveSink(LogSink);
        if (ownedDataFolder is not null)
        {
            try
            {
                Directory.Delete(ownedDataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere keeps the folder; the temporary folder is cleaned by the system later.
            }
        }
    }
}
