/*
 * Lets a ScriptRunner drive a HeadlessHost: world and input pass straight through, window pixels
 * go through a fixed letterbox fit, and object taps are aimed by TapTarget.
 */
using System.Numerics;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Desktop.Script;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests.Script;

/// <summary>A script host over a headless host with a 1280 x 1024 window (bars above and below the canvas).</summary>
public sealed class TestScriptHost(HeadlessHost host) : IScriptHost
{
    private readonly LetterboxFit fit = LetterboxFit.For(1280, 1024);

    public World World => host.World;

    LetterboxFit IScriptHost.Fit => fit;

    public ScriptedInput Input => host.Input;

    public List<string> Screenshots { get; } = [];

    public Vector2 WindowToScreen(Vector2 windowPixel) => fit.WindowToScreen(windowPixel);

    public Vector2 ScreenPointOf(SceneObject target) => TapTarget.ScreenPoint(target);

    /// <summary>
    /// Writes no file; it notes the game time and the path, so tests can check when a screenshot
    /// was asked for.
    /// </summary>
    public void SaveScreenshot(string path) => Screenshots.Add($"{host.World.Clock.Time:0.000} {path}");
}
