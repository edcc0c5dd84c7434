using System.Numerics;
using Pageweaver.Desktop.Script;
using Pageweaver.Narration;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.Reading;

namespace Pageweaver.Desktop.Hosting;

/// <summary>
/// The app without a window: the engine's headless host on its stepped 1/60 s clock with the null
/// audio device, a virtual window of the default size for the script's pixels, and the scripts
/// played as fast as the frames run. It ends when the scripts end.
/// </summary>
internal sealed class HeadlessRun : IScriptHost
{
    private static readonly LetterboxFit VirtualWindow = LetterboxFit.For(LetterboxFit.DefaultWindowWidth, LetterboxFit.DefaultWindowHeight);

    private readonly HeadlessHost host;

    private HeadlessRun(HeadlessHost host) => this.host = host;

    /// <inheritdoc />
    public World World => host.World;

    /// <inheritdoc />
    public ScriptedInput Input => host.Input;

    /// <summary>Runs the start scene and the scripts to their end; gives the exit code.</summary>
    public static int Run(SceneRegistry scenes, EnginePaths paths, string startScene, IReadOnlyList<PlannedScript> scripts)
    {
        // Clips are slowed at once, in the frame that needs them: on the stepped clock a script then narrates the same
        // from run to run, whatever the machine's speed.
        StretchedClips.Scheduler = InlineStretchScheduler.Instance;

        // For the same reason, each frame waits for the recogniser to have listened to that frame's sound.
        ReadingMode.FollowsSteppedClock = true;
        using var host = new HeadlessHost(scenes, paths);
        var run = new HeadlessRun(host);
        host.World.Input.SetScreenSize(VirtualWindow.Width, VirtualWindow.Height);
        host.World.Scenes.LoadScene(startScene);
        var player = new ScriptPlayer(scripts, run);
        while (true)
        {
            host.Step();
            player.AfterFrame();
            if (player.ExitCode is { } code)
            {
                return code;
            }

            if (player.Finished)
            {
                return 0;
            }
        }
    }

    /// <inheritdoc />
    public LetterboxFit Fit => VirtualWindow;

    /// <inheritdoc />
    public Vector2 WindowToScreen(Vector2 windowPixel) => VirtualWindow.WindowToScreen(windowPixel);

    /// <inheritdoc />
    public Vector2 ScreenPointOf(SceneObject target) => TapTarget.ScreenPoint(target);

    /// <inheritdoc />
    public void SaveScreenshot(string path) => throw new NotSupportedException("Screenshots need a window; the headless mode has none.");
}
