using System.Numerics;
using Pageweaver.Desktop.Hosting;
using Pageweaver.Platform.Input;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Script;

/// <summary>What a host gives a running script: the world, the injected input, its window's coordinates and its frame.</summary>
internal interface IScriptHost
{
    /// <summary>The world the script plays in.</summary>
    World World { get; }

    /// <summary>The pointer and keys the script drives.</summary>
    ScriptedInput Input { get; }

    /// <summary>Where the canvas stands in the script's window, which dumps give their rectangles in.</summary>
    LetterboxFit Fit { get; }

    /// <summary>The screen point (pixels of the fitted canvas, origin bottom left) under a window pixel (origin top left).</summary>
    Vector2 WindowToScreen(Vector2 windowPixel);

    /// <summary>The screen point a tap on <paramref name="target"/> goes to.</summary>
    Vector2 ScreenPointOf(SceneObject target);

    /// <summary>Saves the frame just drawn as a PNG.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    void SaveScreenshot(string path);
}
